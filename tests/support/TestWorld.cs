/*
 * Joins a scene, an audio system and a frame loop so that a test decides when time moves. The
 * constructor gathers the services, builds the scene on them and gives that scene to the loop.
 * Call Start once, then run frames by count, by scene time or until a condition holds.
 */
using Velora.Platform.Audio;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Recording;
using Velora.Platform.Rendering;
using Velora.Platform.Requests;
using Velora.Platform.Runtime;
using Velora.Platform.Time;
using Velora.Platform.UI;

namespace Velora.Tests.Support;

/// <summary>A scene on the virtual clock with null backends: frames, fixed ticks and audio step exactly.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(FakeHost? host = null, IPreferenceStore? prefs = null, IRenderer? renderer = null, IFileRequests? requests = null,
        IRecordingBackend? recording = null, IMicrophone? microphone = null, TimeProvider? wallClock = null)
    {
        Host = host ?? new FakeHost();
        Prefs = prefs ?? new MemoryPreferenceStore();
        Renderer = renderer ?? new NullRenderer();
        var mixer = new AudioMixer(Log);
        // The device and the audio system share one mixer, and the decoder below is given the same
        // 48000 rate, so change these together.
        Audio = new AudioSystem(mixer, new SteppedAudioDevice(mixer, 48000, 2), 48000, 2);
        Requests = requests ?? new FileRequests(Renderer, new FfmpegAudioDecoder(48000));
        var services = TestServices.Create(Log, Audio, Renderer, Prefs, Requests, Host);
        // Each copy replaces one service, and those not passed in keep what TestServices chose,
        // such as the system wall clock. This has to finish before the scene takes the services.
        services = services with { Pointer = Pointer };
        if (recording is not null) services = services with { Recording = recording };
        if (microphone is not null) services = services with { Microphone = microphone };
        if (wallClock is not null) services = services with { WallClock = wallClock };
        Scene = new Scene(services);
        // Commands the loop hands on are only recorded in Delivered, where a test can check them.
        Loop = new FrameLoop(Scene, new VirtualFrameClock(30), new FixedStepper(0.02f), Commands, c => Delivered.Add(c));
    }

    public MemoryLog Log { get; } = new();

    /// <summary>The scene's pointer: samples queued here are routed at the next frame.</summary>
    public VirtualPointer Pointer { get; } = new();
    public FakeHost Host { get; }
    public IPreferenceStore Prefs { get; }
    public IRenderer Renderer { get; }
    public AudioSystem Audio { get; }
    public IFileRequests Requests { get; }
    public Scene Scene { get; }
    public HostCommandQueue Commands { get; } = new();
    public List<HostCommand> Delivered { get; } = [];
    public FrameLoop Loop { get; }

    public void Start()
    {
        Scene.Start();
        Audio.Device.Start();
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Loop.RunFrame();
    }

    /// <summary>Runs frames until scene time has passed <paramref name="seconds"/> more seconds.</summary>
    public void RunSeconds(double seconds)
    {
        var until = Scene.Time.Now + seconds;
        // The check follows the frame, so even zero seconds runs one frame, and the end may lie
        // slightly past the target.
        do Loop.RunFrame(); while (Scene.Time.Now < until);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (<see cref="FramesUntil"/>).</summary>
    public void RunUntil(Func<bool> condition) => FramesUntil.Run(Loop.RunFrame, condition);

    public void Dispose()
    {
        Audio.Device.Dispose();
        // This also disposes a renderer the caller passed in, so it can't be shared with a later
        // world.
        Renderer.Dispose();
    }
}
