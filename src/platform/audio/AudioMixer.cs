using Velora.Platform.Logging;

namespace Velora.Platform.Audio;

/// <summary>
/// Mixes every playing source into output blocks on the audio thread. Steady-state rendering allocates nothing:
/// the source block lives in a scratch buffer that only grows.
/// </summary>
public sealed class AudioMixer(ILog? log = null)
{
    private readonly List<AudioSource> sources = [];
    private float[] scratch = new float[1024 * 2];

    /// <summary>
    /// Guards all source state shared between the main thread and the audio thread. Held while the sources' filters
    /// run, so what a filter takes (the recording clock's and the recorder's sound locks, the log's) comes after it.
    /// </summary>
    public Lock Gate { get; } = new();

    /// <summary>Interleaved channels per output frame; set by the <see cref="AudioSystem"/> that owns this mixer.</summary>
    public int OutputChannels { get; internal set; } = 2;

    /// <summary>Frames rendered since the start; shows whether a device pulls.</summary>
    public long FramesRendered { get { lock (Gate) return framesRendered; } }

    private long framesRendered;
    private float outputVolume = 1;
    private bool outputMuted;

    /// <summary>
    /// How loud the mix is played, 0 to 1: only what is heard. Sources, their histories and spectra and their
    /// filters (a recording's tap among them) take their sound before it.
    /// </summary>
    public float OutputVolume { get => outputVolume; set { lock (Gate) outputVolume = Math.Clamp(value, 0f, 1f); } }

    /// <summary>The mix is played silent; as <see cref="OutputVolume"/>, nothing else hears it.</summary>
    public bool OutputMuted { get => outputMuted; set { lock (Gate) outputMuted = value; } }

    internal void Add(AudioSource source) { lock (Gate) sources.Add(source); }
    internal void Remove(AudioSource source) { lock (Gate) sources.Remove(source); }

    /// <summary>
    /// Writes the next <paramref name="frames"/> frames of the mix into <paramref name="interleavedOutput"/>
    /// (<see cref="OutputChannels"/> samples per frame) and advances every playing source by as many frames.
    /// </summary>
    public void Render(Span<float> interleavedOutput, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var channels = OutputChannels;
        var length = frames * channels;
        if (interleavedOutput.Length < length)
            throw new ArgumentException($"{frames} frames of {channels} channel(s) need {length} samples; the output holds {interleavedOutput.Length}.", nameof(interleavedOutput));
        var output = interleavedOutput[..length];
        output.Clear();
        lock (Gate)
        {
            if (scratch.Length < length) scratch = new float[length];
            var block = scratch.AsSpan(0, length);
            foreach (var source in sources)
            {
                if (!source.RenderBlock(block, frames, channels)) continue;
                RunFilters(source, block, channels);
                for (var i = 0; i < length; i++) output[i] += block[i];
            }
            var gain = outputMuted ? 0 : outputVolume;
            if (gain != 1) for (var i = 0; i < length; i++) output[i] *= gain;
            framesRendered += frames;
        }
    }

    private void RunFilters(AudioSource source, Span<float> block, int channels)
    {
        foreach (var filter in source.FilterChain)
        {
            try
            {
                filter.OnAudioFilterRead(block, channels);
            }
            catch (Exception e)
            {
                // A throwing filter would otherwise fail every block (and kill a native audio thread): drop it.
                source.RemoveFilter(filter);
                log?.Error($"Audio filter {filter.GetType().Name} on '{source.Object.Name}' failed and was removed: {e}");
            }
        }
    }
}
