namespace Velora.Platform.Audio;

/// <summary>
/// A fixed ring of interleaved samples between one writer thread and one reader thread, without locks:
/// each side only moves its own count, and reads the other's with acquire semantics.
/// </summary>
internal sealed class SampleRing(int capacity)
{
    private readonly float[] samples = new float[capacity];
    private long written;   // moved by the writer only
    private long read;      // moved by the reader only

    public int Capacity => samples.Length;

    /// <summary>Samples waiting to be read.</summary>
    public int Count => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Writer: room for this many more samples.</summary>
    public int Free => Capacity - Count;

    /// <summary>Writer: appends all of <paramref name="block"/>; the caller checked <see cref="Free"/>.</summary>
    public void Write(ReadOnlySpan<float> block)
    {
        if (block.Length > Free) throw new InvalidOperationException($"The ring has room for {Free} samples, not {block.Length}.");
        var end = Volatile.Read(ref written);
        Copy(block, (int)(end % Capacity));
        Volatile.Write(ref written, end + block.Length);
    }

    /// <summary>Reader: takes up to <paramref name="output"/>'s length of samples; returns how many it took.</summary>
    public int Read(Span<float> output)
    {
        var start = Volatile.Read(ref read);
        var count = (int)Math.Min(output.Length, Volatile.Read(ref written) - start);
        var from = (int)(start % Capacity);
        var first = Math.Min(count, Capacity - from);
        samples.AsSpan(from, first).CopyTo(output);
        samples.AsSpan(0, count - first).CopyTo(output[first..]);
        Volatile.Write(ref read, start + count);
        return count;
    }

    private void Copy(ReadOnlySpan<float> block, int at)
    {
        var first = Math.Min(block.Length, Capacity - at);
        block[..first].CopyTo(samples.AsSpan(at));
        block[first..].CopyTo(samples);
    }
}
