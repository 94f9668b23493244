using System.Diagnostics;

namespace Velora.Platform.Audio;

/// <summary>
/// Plays into nothing when no sound card opens: a background thread renders ~10 ms blocks as the wall clock
/// passes, so sources advance in real time as they would on a device.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    // After a stall (a debugger, a slow machine) skip ahead rather than render a burst to catch up.
    private const double MaxLagSeconds = 0.1;

    private readonly AudioMixer mixer;
    private readonly int blockFrames;
    private readonly ManualResetEventSlim stopping = new();
    private Thread? thread;
    private bool disposed;

    public NullAudioDevice(AudioMixer mixer, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        this.mixer = mixer;
        SampleRate = sampleRate;
        Channels = channels;
        blockFrames = Math.Max(1, sampleRate / 100);
    }

    public int SampleRate { get; }
    public int Channels { get; }

    public void Start()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (thread != null) return;
        thread = new Thread(Run) { IsBackground = true, Name = "Velora null audio" };
        thread.Start();
    }

    /// <summary>Ignored: the device keeps its own time.</summary>
    public void AdvanceTo(double seconds) { }

    private void Run()
    {
        var block = new float[blockFrames * Channels];
        var maxLag = (long)(MaxLagSeconds * SampleRate);
        var start = Stopwatch.GetTimestamp();
        long rendered = 0;
        while (!stopping.IsSet)
        {
            var due = (long)(Stopwatch.GetElapsedTime(start).TotalSeconds * SampleRate);
            if (due - rendered > maxLag) rendered = due - maxLag;
            while (rendered + blockFrames <= due)
            {
                mixer.Render(block, blockFrames);
                rendered += blockFrames;
            }
            stopping.Wait(TimeSpan.FromMilliseconds(5));
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stopping.Set();
        thread?.Join();
        thread = null;
        stopping.Dispose();
    }
}
