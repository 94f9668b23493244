using Velora.Authoring;
using Velora.Desktop;
using Velora.Platform.Audio;
using Velora.Platform.Effects;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Text;
using Velora.Platform.Requests;
using Velora.Platform.Runtime;
using Velora.Platform.Time;

namespace Velora.Bench;

/// <summary>
/// The studio scene on the virtual clock in this process, composed through the host commands the program takes.
/// The wiring follows StudioApp.Run for an offline run without recording (StudioApp offers no seam to compose
/// a scene on a renderer of our choosing); keep the two alike.
/// </summary>
public sealed class BenchStudio : IDisposable
{
    private const int OutputSampleRate = 48000;
    private const int OutputChannels = 2;
    private static readonly TimeSpan LoadPatience = TimeSpan.FromMinutes(1);

    private readonly IAudioDevice device;
    private readonly FileRequests requests;
    private readonly HostCommandQueue commands = new();
    private readonly FrameLoop loop;
    private readonly SkiaTextRasterizer text;

    /// <param name="renderer">Not owned: a raylib window can open once per process, so one serves several studios.</param>
    public BenchStudio(IRenderer renderer, ILog log)
    {
        var mixer = new AudioMixer(log);
        device = AudioDeviceFactory.Create(mixer, OutputSampleRate, OutputChannels, offline: true, log);
        var audio = new AudioSystem(mixer, device, OutputSampleRate, OutputChannels);
        requests = new FileRequests(renderer, new FfmpegAudioDecoder(OutputSampleRate));
        var host = new DesktopHostBridge(new Dictionary<string, string>(), authoring: false, TextWriter.Null);
        Scene = new Scene(new PlatformServices(log, new MemoryPreferenceStore(), audio, renderer, requests, host, TimeProvider.System)
        {
            Text = text = new SkiaTextRasterizer(TextFonts.Debian(AssetPaths.Font), IcuBidiResolver.Load(log), log),
        });
        Composed = SceneBuilder.Build(Scene, AuthoringData.Load(AuthoringData.DefaultDirectory));
        var router = new HostCommandRouter(log);
        HostCommandRoutes.Register(router, Composed);
        loop = new FrameLoop(Scene, new VirtualFrameClock(), new FixedStepper(), commands, router.Deliver);
        Scene.Start();
        device.Start();
    }

    public Scene Scene { get; }
    public ComposedScene Composed { get; }
    public UIManager Controller => Composed.Controller;

    /// <summary>Queues one host command for the next frame, as a line on the program's stdin would be.</summary>
    public void Send(string operation, string argument) =>
        commands.Enqueue(new HostCommand(SceneBuilder.BridgeObjectName, operation, argument));

    /// <summary>The editing start's commands: song, picture, effect and theme.</summary>
    public void Compose(Composition composition)
    {
        foreach (var (operation, argument) in composition.Commands()) Send(operation, argument);
    }

    /// <summary>One frame, after any file still loading has arrived, so a run repeats whatever the machine.</summary>
    public void RunFrame()
    {
        if (!requests.WaitUntilIdle(LoadPatience)) throw new TimeoutException("A file of the composition did not load in a minute.");
        loop.RunFrame();
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Live particles of every running particle system of effect <paramref name="id"/>.</summary>
    public int LiveParticles(int id) =>
        Controller.allEffects[id].Object.GetComponentsInChildren<ParticleSystem>().Where(p => p.IsLive).Sum(p => p.ParticleCount);

    public void Dispose()
    {
        device.Dispose();
        requests.Dispose();
        text.Dispose();
    }
}
