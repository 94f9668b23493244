using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velora.Platform.Logging;

namespace Velora.Platform.Audio;

/// <summary>
/// The sound card through Raylib: a float32 stream whose callback, on the device's own thread, takes the sound
/// from a ring that a mixing thread fills at the wall clock's pace. A card takes its sound in bursts of its own
/// size and timing; mixing on the clock instead keeps the song, the picture that follows it and the sound's time
/// stamps in a recording moving evenly. The first pull may come a second or two after opening (an idle sound
/// server wakes slowly): mixing starts with it, so the song starts when the card starts playing.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IMixingSchedule
{
    /// <summary>The most sound the ring holds ahead of the card.</summary>
    private const double RingSeconds = 0.25;

    /// <summary>Pulls' worth of sound mixed ahead when the card first asks, so that it never runs dry between two blocks.</summary>
    private const int LeadPulls = 2;

    // Raylib's stream callback carries no user pointer, so it finds the one open device here.
    private static RaylibAudioDevice? open;

    private readonly AudioStream stream;
    private readonly SampleRing ring;
    private readonly PacedMixing mixing;
    private readonly ILog? log;
    private int pulled;
    private bool started;
    private bool disposed;
    private int failureLogged;

    private RaylibAudioDevice(AudioMixer mixer, int sampleRate, int channels, AudioStream stream, ILog? log)
    {
        this.stream = stream;
        this.log = log;
        Channels = channels;
        ring = new SampleRing((int)(RingSeconds * sampleRate) * channels);
        mixing = new PacedMixing(mixer, sampleRate, channels, "Velora audio mixing", samples => ring.Free >= samples, ring.Write, log);
    }

    public int Channels { get; }

    /// <summary>Opens the default sound device; none when it does not open. Only one can be open at a time.</summary>
    public static RaylibAudioDevice? TryOpen(AudioMixer mixer, int sampleRate, int channels, ILog? log = null)
    {
        if (Volatile.Read(ref open) != null) throw new InvalidOperationException("A Raylib audio device is already open.");
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;   // a failed start cleans up after itself
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        var device = new RaylibAudioDevice(mixer, sampleRate, channels, stream, log);
        Volatile.Write(ref open, device);
        Raylib.SetAudioStreamCallback(stream, &Pull);
        return device;
    }

    public void Start()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (started) return;
        started = true;
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Ignored: the device pulls at its own pace.</summary>
    public void AdvanceTo(double seconds) { }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        if (Volatile.Read(ref open) is not { } device) return;
        var output = new Span<float>(buffer, (int)frames * device.Channels);
        try
        {
            if (Interlocked.Exchange(ref device.pulled, 1) == 0) device.mixing.Start(LeadPulls * (int)frames);
            var taken = device.ring.Read(output);
            output[taken..].Clear();   // the mix is late (or just starting): a moment of silence
        }
        catch (Exception e)
        {
            // An exception must not cross into native code; play silence and say so once.
            output.Clear();
            if (Interlocked.Exchange(ref device.failureLogged, 1) == 0) device.log?.Error($"Audio output failed: {e.Message}");
        }
    }

    public bool TryGetBlockDue(out long stopwatchTimestamp) => mixing.TryGetBlockDue(out stopwatchTimestamp);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        Volatile.Write(ref open, null);
        mixing.Dispose();
    }
}
