namespace Velora.Platform.Audio;

public enum AudioLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>Decoded audio: interleaved float samples at a sample rate, with a load state.</summary>
public sealed class AudioClip
{
    private readonly float[] data;
    private readonly int used;

    public AudioClip(string name, float[] interleaved, int channels, int sampleRate, AudioLoadState state = AudioLoadState.Loaded)
        : this(name, interleaved, interleaved.Length, channels, sampleRate, state)
    {
    }

    /// <summary>
    /// A clip of the first <paramref name="sampleCount"/> samples of <paramref name="interleaved"/>: a decoder that
    /// filled a buffer sized from an estimate hands it over as it is, since trimming a long song would copy it.
    /// </summary>
    public AudioClip(string name, float[] interleaved, int sampleCount, int channels, int sampleRate, AudioLoadState state = AudioLoadState.Loaded)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleCount, interleaved.Length);
        Name = name;
        data = interleaved;
        used = sampleCount;
        Channels = channels;
        SampleRate = sampleRate;
        LoadState = state;
    }

    /// <summary>A clip that could not be decoded: no samples, load state failed, and why (for the log).</summary>
    public static AudioClip Failed(string name, int sampleRate, string? error = null) =>
        new(name, [], 1, sampleRate, AudioLoadState.Failed) { Error = error };

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public AudioLoadState LoadState { get; }

    /// <summary>Why a failed clip failed; none for a loaded clip or when the reason is unknown.</summary>
    public string? Error { get; private init; }

    /// <summary>Length in sample frames (one sample per channel).</summary>
    public int Samples => used / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)SampleRate;

    /// <summary>
    /// Fills <paramref name="destination"/> with interleaved values as the clip stores them, from frame
    /// <paramref name="offsetSamples"/> on, going on from the start past the end as a looping clip plays; an offset
    /// past the end or below 0 wraps the same way. A destination that is not a whole number of frames gets the
    /// leading values of its last frame. Returns the number of values written; 0, leaving it untouched, for an empty clip.
    /// </summary>
    public int GetData(Span<float> destination, int offsetSamples)
    {
        if (used == 0) return 0;
        var at = (int)(((long)offsetSamples * Channels % used + used) % used);
        var written = 0;
        while (written < destination.Length)
        {
            var count = Math.Min(destination.Length - written, used - at);
            data.AsSpan(at, count).CopyTo(destination[written..]);
            written += count;
            at = 0;
        }
        return written;
    }

    internal ReadOnlySpan<float> Interleaved => data.AsSpan(0, used);

    /// <summary>The stored values, for a capture that fills the clip as it records.</summary>
    internal Span<float> Writable => data.AsSpan(0, used);
}
