using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velora.Platform.Logging;

namespace Velora.Platform.Audio;

/// <summary>
/// The sound card through Raylib: a float32 stream whose callback, on the device's own thread, renders the mixer.
/// The first pull may come a second or two after opening (an idle sound server wakes slowly); sources advance
/// only as blocks are pulled.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // Raylib's stream callback carries no user pointer, so it finds the one open device here.
    private static RaylibAudioDevice? open;

    private readonly AudioMixer mixer;
    private readonly ILog? log;
    private readonly AudioStream stream;
    private bool started;
    private bool disposed;
    private int failureLogged;

    private RaylibAudioDevice(AudioMixer mixer, int channels, AudioStream stream, ILog? log)
    {
        this.mixer = mixer;
        this.stream = stream;
        this.log = log;
        Channels = channels;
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
        var device = new RaylibAudioDevice(mixer, channels, stream, log);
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
            device.mixer.Render(output, (int)frames);
        }
        catch (Exception e)
        {
            // An exception must not cross into native code; play silence and say so once.
            output.Clear();
            if (Interlocked.Exchange(ref device.failureLogged, 1) == 0) device.log?.Error($"Audio rendering failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        Volatile.Write(ref open, null);
    }
}
