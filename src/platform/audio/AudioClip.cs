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

    /// <summary>Copies interleaved frames starting at frame <paramref name="offsetSamples"/>; returns the number of frames copied.</summary>
    public int GetData(Span<float> destination, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples >= Samples) return 0;
        var frames = Math.Min(destination.Length / Channels, Samples - offsetSamples);
        data.AsSpan(offsetSamples * Channels, frames * Channels).CopyTo(destination);
        return frames;
    }

    internal ReadOnlySpan<float> Interleaved => data.AsSpan(0, used);
}
