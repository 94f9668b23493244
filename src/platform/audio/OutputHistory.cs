namespace Velora.Platform.Audio;

/// <summary>
/// The newest output samples of one source, one ring per output channel. Written by the mixer on the audio
/// thread and read on the main thread, both under the mixer's lock; it never allocates after construction.
/// </summary>
internal sealed class OutputHistory
{
    private readonly float[][] rings;
    private readonly int mask;
    private long written;   // samples written per channel since the start

    public OutputHistory(int channels, int length)
    {
        if (length < 1 || (length & (length - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(length), length, "The length is a power of two.");
        rings = new float[channels][];
        for (var c = 0; c < channels; c++) rings[c] = new float[length];
        mask = length - 1;
    }

    public int Channels => rings.Length;
    public int Length => mask + 1;

    /// <summary>Appends an interleaved block of <paramref name="frames"/> frames in this history's channel count.</summary>
    public void Write(ReadOnlySpan<float> interleaved, int frames)
    {
        var channels = rings.Length;
        for (var c = 0; c < channels; c++)
        {
            var ring = rings[c];
            var at = written;
            for (var f = 0; f < frames; f++, at++) ring[at & mask] = interleaved[f * channels + c];
        }
        written += frames;
    }

    /// <summary>Appends silence: what a source that does not play puts out.</summary>
    public void WriteSilence(int frames)
    {
        var start = (int)(written & mask);
        var count = Math.Min(frames, Length);
        foreach (var ring in rings)
        {
            var first = Math.Min(count, Length - start);
            ring.AsSpan(start, first).Clear();
            ring.AsSpan(0, count - first).Clear();
        }
        written += frames;
    }

    /// <summary>The newest destination.Length samples of a channel, oldest first; zeros where there is no history.</summary>
    public void ReadNewest(Span<float> destination, int channel)
    {
        var ring = rings[channel];
        var available = (int)Math.Min(Math.Min(written, Length), destination.Length);
        var missing = destination.Length - available;
        destination[..missing].Clear();
        var from = written - available;
        for (var i = 0; i < available; i++) destination[missing + i] = ring[(from + i) & mask];
    }

    /// <summary>Sum of squares of the newest <paramref name="count"/> samples of a channel (missing history counts as silence).</summary>
    public double SumOfSquaresNewest(int count, int channel)
    {
        var ring = rings[channel];
        var available = Math.Min(Math.Min(written, Length), count);
        double sum = 0;
        for (var at = written - available; at < written; at++)
        {
            var v = ring[at & mask];
            sum += v * v;
        }
        return sum;
    }
}
