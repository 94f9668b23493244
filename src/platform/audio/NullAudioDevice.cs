using Velora.Platform.Logging;

namespace Velora.Platform.Audio;

/// <summary>
/// Plays into nothing when no sound card opens: the mix is rendered in 10 ms blocks as the wall clock passes,
/// so sources advance in real time as they would on a device.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice, IMixingSchedule
{
    private readonly PacedMixing mixing;
    private bool disposed;

    public NullAudioDevice(AudioMixer mixer, int sampleRate, int channels, ILog? log = null)
    {
        SampleRate = sampleRate;
        Channels = channels;
        mixing = new PacedMixing(mixer, sampleRate, channels, "Velora null audio", hasRoom: _ => true, deliver: _ => { }, log);
    }

    public int SampleRate { get; }
    public int Channels { get; }

    public void Start()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        mixing.Start();
    }

    /// <summary>Ignored: the device keeps its own time.</summary>
    public void AdvanceTo(double seconds) { }

    public bool TryGetBlockDue(out long stopwatchTimestamp) => mixing.TryGetBlockDue(out stopwatchTimestamp);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        mixing.Dispose();
    }
}
