using Velora.Platform.Audio;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Rendering;
using Velora.Platform.Requests;
using Velora.Platform.Runtime;
using Velora.Platform.Time;

namespace Velora.Authoring;

/// <summary>
/// The composition scene built from the authoring data on the virtual clock, with a picture and optionally the
/// song, so an effect can be shown, run for a while and photographed exactly as a recording would draw it.
/// </summary>
public sealed class EffectStage : IDisposable
{
    private const int SampleRate = 48000;
    private static readonly TimeSpan LoadPatience = TimeSpan.FromMinutes(1);

    private readonly IRenderer renderer;
    private readonly IRenderTargetReadback readback;
    private readonly FileRequests requests;
    private readonly FrameLoop loop;
    private readonly ComposedScene composed;
    private readonly RenderTarget target;

    /// <param name="renderer">A renderer that can read its targets back: the raylib one, in a hidden window.</param>
    /// <param name="lowQuality">Draw at 480×854 instead of 720×1280 (quicker, for checks).</param>
    public EffectStage(IRenderer renderer, string authoringDirectory, string picture, string? song = null, bool lowQuality = false)
    {
        this.renderer = renderer;
        readback = renderer as IRenderTargetReadback
            ?? throw new ArgumentException("The stage needs a renderer that reads its targets back.", nameof(renderer));
        var mixer = new AudioMixer(Log);
        var audio = new AudioSystem(mixer, new SteppedAudioDevice(mixer, SampleRate, 2), SampleRate, 2);
        requests = new FileRequests(renderer, new FfmpegAudioDecoder(SampleRate));
        var scene = new Scene(new PlatformServices(Log, new MemoryPreferenceStore(), audio, renderer, requests, new StageHost(), TimeProvider.System));
        composed = SceneBuilder.Build(scene, AuthoringData.Load(authoringDirectory));
        loop = new FrameLoop(scene, new VirtualFrameClock(30), new FixedStepper(), new HostCommandQueue(), _ => { });
        var controller = composed.Controller;
        target = lowQuality ? controller.lowQuality : controller.mediumQuality;
        scene.Start();
        audio.Device.Start();
        controller.recordingCamera.TargetTexture = target;
        // The photo in its own colours, so the picture shows the effect rather than a theme.
        controller.SelectTheme(ThemeCategory.Simple);
        controller.SetImage(picture);
        if (song != null) controller.SetSong(song);
        Run(0.1);
    }

    public MemoryLog Log { get; } = new();
    public int Width => target.Width;
    public int Height => target.Height;
    public int EffectCount => composed.Controller.allEffects.Count;
    public UIManager Controller => composed.Controller;

    /// <summary>The effect's name and title, as the gallery shows them.</summary>
    public string NameOf(int id) => composed.Controller.allEffects[id].Object.Name;

    /// <summary>Shows effect <paramref name="id"/> alone, as the host's selection does once its wait is over.</summary>
    public void Show(int id) => composed.Controller.SelectEffect(id);

    /// <summary>Scene time now, in seconds.</summary>
    public double Now => loop.Scene.Time.Now;

    /// <summary>Runs frames for <paramref name="seconds"/> of scene time; loads finish first, taking none of it.</summary>
    public void Run(double seconds)
    {
        var until = Now + seconds;
        do RunFrame();
        while (Now < until);
    }

    /// <summary>Runs one frame, once every load has finished.</summary>
    public void RunFrame()
    {
        if (!requests.WaitUntilIdle(LoadPatience)) throw new TimeoutException("A file of the stage is still loading after a minute.");
        loop.RunFrame();
    }

    /// <summary>The last frame the recording camera drew, RGBA rows top first.</summary>
    public byte[] Capture()
    {
        var rgba = new byte[Width * Height * 4];
        readback.ReadPixels(target, rgba);
        var row = Width * 4;
        var swap = new byte[row];
        for (var y = 0; y < Height / 2; y++)
        {
            var top = rgba.AsSpan(y * row, row);
            var bottom = rgba.AsSpan((Height - 1 - y) * row, row);
            top.CopyTo(swap);
            bottom.CopyTo(top);
            swap.CopyTo(bottom);
        }
        return rgba;
    }

    /// <summary>The last frame the recording camera drew, scaled to <paramref name="width"/> × <paramref name="height"/>.</summary>
    public SkiaSharp.SKBitmap Photograph(int width, int height)
    {
        var rgba = Capture();
        using var full = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(Width, Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, full.GetPixels(), rgba.Length);
        var small = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(width, height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Opaque));
        full.ScalePixels(small, new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear, SkiaSharp.SKMipmapMode.Linear));
        return small;
    }

    public void Dispose()
    {
        requests.Dispose();
        composed.Scene.Services.Audio.Device.Dispose();
    }
}
