using Velora.Platform.Dsp;
using Velora.Platform.Runtime;

namespace Velora.Platform.Audio;

/// <summary>
/// Plays a clip through the scene's mixer. State changes come from the main thread; the mixer reads them on the
/// audio thread, so every access goes through the mixer's lock.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Output samples kept per channel for analysis.</summary>
    public const int HistoryLength = 8192;

    /// <summary>Bins of the usual spectrum; it is taken over twice as many samples.</summary>
    public const int SpectrumLength = 1024;

    /// <summary>
    /// Factor from |X[k]| to a spectrum value at <see cref="SpectrumLength"/> bins (other sizes scale in proportion):
    /// a full-scale sine at a bin centre then reads the window's mean, about 0.359.
    /// </summary>
    public const float SpectrumScale = 1f / SpectrumLength;

    private AudioClip? clip;
    private bool loop;
    private bool mute;
    private float volume = 1;
    private bool playing;
    private bool paused;
    private long position;   // next frame of the clip to play
    private OutputHistory? history;
    private IAudioFilter[] filters = [];   // replaced, never changed in place, so a clone may share it
    private SourceSpectrum? spectrum;

    private AudioMixer Mixer => Scene.Services.Audio.Mixer;

    public AudioClip? Clip
    {
        get => clip;
        set { lock (Mixer.Gate) { clip = value; position = 0; playing = false; paused = false; } }
    }

    public bool Loop { get => loop; set { lock (Mixer.Gate) loop = value; } }
    public bool Mute { get => mute; set { lock (Mixer.Gate) mute = value; } }
    public float Volume { get => volume; set { lock (Mixer.Gate) volume = Math.Clamp(value, 0f, 1f); } }

    /// <summary>True while the source plays; false when stopped, paused, or at the end of a clip that does not loop.</summary>
    public bool IsPlaying { get { lock (Mixer.Gate) return playing; } }

    /// <summary>Playback position in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get { lock (Mixer.Gate) return (int)position; }
        set { lock (Mixer.Gate) position = Math.Clamp(value, 0, clip?.Samples ?? 0); }
    }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get { lock (Mixer.Gate) return clip is null ? 0 : position / (float)clip.SampleRate; }
        set { lock (Mixer.Gate) position = clip is null ? 0 : Math.Clamp((long)(value * clip.SampleRate), 0, clip.Samples); }
    }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        lock (Mixer.Gate)
        {
            if (clip is null || clip.LoadState != AudioLoadState.Loaded) return;
            position = 0;
            playing = true;
            paused = false;
        }
    }

    public void Pause()
    {
        lock (Mixer.Gate) { if (playing) { playing = false; paused = true; } }
    }

    /// <summary>Continues after <see cref="Pause"/>; does nothing when the source was not paused.</summary>
    public void UnPause()
    {
        lock (Mixer.Gate) { if (paused) { playing = true; paused = false; } }
    }

    public void Stop()
    {
        lock (Mixer.Gate) { playing = false; paused = false; position = 0; }
    }

    /// <summary>
    /// Fills <paramref name="destination"/> with the newest samples this source put out on an output channel,
    /// oldest first, after volume and mute and before any filter; zeros where there is no history yet.
    /// At most <see cref="HistoryLength"/> samples are kept, so the front of a longer destination stays zero.
    /// </summary>
    public void GetOutputData(Span<float> destination, int channel)
    {
        lock (Mixer.Gate)
        {
            CheckChannel(channel);
            if (history is null) destination.Clear();
            else history.ReadNewest(destination, channel);
        }
    }

    /// <summary>
    /// Fills <paramref name="destination"/> (n bins, a power of two; usually <see cref="SpectrumLength"/>) with the
    /// magnitude spectrum of the newest 2n samples of <see cref="GetOutputData"/>: Blackman-Harris window, FFT,
    /// |X[k]| × <see cref="SpectrumScale"/>. Bin k is k × output rate / 2n Hz. Main thread only; after the first
    /// call of a size it allocates nothing.
    /// </summary>
    public void GetSpectrumData(Span<float> destination, int channel)
    {
        var bins = destination.Length;
        if (!Fft.IsPowerOfTwo(bins) || 2 * bins > HistoryLength)
            throw new ArgumentException($"A spectrum has a power-of-two number of bins up to {HistoryLength / 2}; got {bins}.", nameof(destination));
        var analyzer = spectrum ??= new SourceSpectrum();
        var samples = analyzer.Input(bins);
        // Only the copy runs under the lock; the transform must not hold up the audio thread.
        lock (Mixer.Gate)
        {
            CheckChannel(channel);
            if (history is null) samples.Clear();
            else history.ReadNewest(samples, channel);
        }
        analyzer.Magnitudes(destination);
    }

    /// <summary>The filters run on this source's blocks, in order.</summary>
    public IReadOnlyList<IAudioFilter> Filters { get { lock (Mixer.Gate) return filters.AsReadOnly(); } }

    public void AddFilter(IAudioFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        lock (Mixer.Gate) filters = [.. filters, filter];
    }

    /// <summary>Removes the filter; false when it was not added.</summary>
    public bool RemoveFilter(IAudioFilter filter)
    {
        lock (Mixer.Gate)
        {
            var index = Array.IndexOf(filters, filter);
            if (index < 0) return false;
            filters = [.. filters[..index], .. filters[(index + 1)..]];
            return true;
        }
    }

    /// <summary>Sum of squares of the newest output samples of a channel; see <see cref="AudioLevels"/>.</summary>
    internal double SumOfSquaresNewest(int count, int channel)
    {
        lock (Mixer.Gate)
        {
            CheckChannel(channel);
            return history?.SumOfSquaresNewest(count, channel) ?? 0;
        }
    }

    /// <summary>The filters as the audio thread runs them; read under the mixer's lock.</summary>
    internal IAudioFilter[] FilterChain => filters;

    /// <summary>
    /// Audio thread, under the mixer's lock: renders the next <paramref name="frames"/> frames into
    /// <paramref name="block"/> (output layout) and records them before any filter sees them. Returns false,
    /// leaving the block untouched, when the source does not play; its history then records silence.
    /// </summary>
    internal bool RenderBlock(Span<float> block, int frames, int channels)
    {
        if (!playing || clip is null)
        {
            history?.WriteSilence(frames);
            return false;
        }
        var total = clip.Samples;
        var gain = mute ? 0f : volume;
        var done = 0;
        while (done < frames && playing)
        {
            var count = (int)Math.Min(frames - done, total - position);
            ChannelLayout.Convert(clip.Interleaved[(int)(position * clip.Channels)..], clip.Channels, block[(done * channels)..], channels, count, gain);
            done += count;
            position += count;
            if (position < total) continue;
            // Wrap at once so a looping source never reports the end as its position.
            if (loop && total > 0) position = 0;
            else { playing = false; paused = false; position = 0; }
        }
        block[(done * channels)..(frames * channels)].Clear();
        history?.Write(block, frames);
        return true;
    }

    private void CheckChannel(int channel)
    {
        var channels = history?.Channels ?? Mixer.OutputChannels;
        if (channel < 0 || channel >= channels) throw new ArgumentOutOfRangeException(nameof(channel), channel, $"The output has {channels} channel(s).");
    }

    protected internal override void Awake()
    {
        history = new OutputHistory(Mixer.OutputChannels, HistoryLength);
        spectrum = null;   // a clone gets buffers of its own
        Mixer.Add(this);
    }

    protected internal override void OnDestroy() => Mixer.Remove(this);
}
