using System.Diagnostics;
using System.Numerics;
using SkiaSharp;
using Velora.Platform.Audio;
using Velora.Desktop;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Rendering;
using Velora.Platform.Requests;
using Velora.Platform.Runtime;

namespace Velora.Bench;

/// <summary>What one full-screen pass costs a frame, in processor time of the whole process (the software GL's threads with it).</summary>
public sealed record PassCost(string Size, string Pass, double CpuMilliseconds, double? Psnr);

/// <summary>
/// Draws each full-screen pass of a frame alone, many frames over, at the medium and the high size: the camera's
/// clear, the picture at the pulse's zoom under each theme's grade, the copy of a target and the read-back a
/// recording makes. Each case's last frame can be kept and compared with frames kept by another build, so a
/// change of how a pass is drawn shows what it costs and what it changes.
/// </summary>
public static class PassBench
{
    private const int WarmUpFrames = 10;
    private const int MeasuredFrames = 150;
    private const float PulseZoom = 1.1f;

    private static readonly (string Name, Func<int, float>? Amount)[] Pictures =
    [
        ("picture, own colours", _ => 0f),
        ("picture, black and white", _ => 1f),
        ("picture, half grey", _ => 0.5f),
        ("picture, full flash", _ => -1f),
        // The blinking themes change the grade with the song's level, on every frame and across its whole range.
        ("picture, blinking", frame => MathF.Cos(frame * 0.7f)),
    ];

    public static IReadOnlyList<PassCost> Measure(RaylibRenderer renderer, ILog log, string picturePath, string? keepFramesIn, string? compareWith)
    {
        var mixer = new AudioMixer(log);
        var audio = new AudioSystem(mixer, AudioDeviceFactory.Create(mixer, 48000, 2, offline: true, log), 48000, 2);
        var services = new PlatformServices(log, new MemoryPreferenceStore(), audio, renderer, new FileRequests(renderer, new FfmpegAudioDecoder(48000)),
            new DesktopHostBridge(new Dictionary<string, string>(), authoring: false, TextWriter.Null), TimeProvider.System);
        using var picture = LoadPicture(renderer, picturePath);
        // As in an offline export, the window shows a frame only now and then.
        renderer.PresentEvery = StudioApp.OfflinePresentEvery;
        var costs = new List<PassCost>();
        foreach (var (width, height) in new[] { (720, 1280), (1080, 1920) })
        {
            var size = $"{width}×{height}";
            var scene = new Scene(services);
            using var target = renderer.CreateRenderTarget("view", width, height);
            using var other = renderer.CreateRenderTarget("copy", width, height);
            var camera = scene.CreateObject("camera").AddComponent<Camera>();
            camera.TargetTexture = target;
            camera.OrthographicSize = height / 200f;
            camera.Background = Color.Black;
            var frame = new byte[width * height * 4];

            // The picture fills the view's width at 100 pixels a unit, then grows by the pulse.
            var sprite = Sprite.Create(picture, new RectI(0, 0, picture.Width, picture.Height), new Vector2(0.5f, 0.5f), picture.Width / (width / 100f));
            var shown = scene.CreateObject("picture");
            shown.SetActive(false);
            shown.Transform.LocalScale = new Vector3(PulseZoom, PulseZoom, 1);
            var drawn = shown.AddComponent<SpriteRenderer>();
            drawn.Sprite = sprite;
            drawn.Material = new Material(PictureShader.Name);
            scene.Start();
            costs.Add(new PassCost(size, "clear", Cpu(() => renderer.Render(scene), () => renderer.ReadPixels(target, frame)), null));
            shown.SetActive(true);
            foreach (var (name, amount) in Pictures)
            {
                var count = 0;
                var cpu = Cpu(() =>
                {
                    drawn.Material.SetFloat(PictureShader.EffectAmount, amount!(count++));
                    renderer.Render(scene);
                }, () => renderer.ReadPixels(target, frame));
                costs.Add(new PassCost(size, name, cpu, Keep(frame, size, name, keepFramesIn, compareWith)));
            }
            costs.Add(new PassCost(size, "copy of the target", Cpu(() => renderer.CopyRenderTarget(target, other), () => renderer.ReadPixels(other, frame)), null));
            costs.Add(new PassCost(size, "read-back", Cpu(() => renderer.ReadPixels(target, frame), () => { }), null));
        }
        return costs;
    }

    private static Texture LoadPicture(RaylibRenderer renderer, string path)
    {
        using var decoded = SKBitmap.Decode(path) ?? throw new InvalidDataException($"The picture {path} cannot be read.");
        using var rgba = decoded.Copy(SKColorType.Rgba8888);
        return renderer.CreateTexture("picture", rgba.Width, rgba.Height, rgba.GetPixelSpan());
    }

    /// <summary>Processor milliseconds a frame of <paramref name="draw"/>, made to finish by <paramref name="finish"/>.</summary>
    private static double Cpu(Action draw, Action finish)
    {
        for (var i = 0; i < WarmUpFrames; i++) draw();
        finish();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var start = process.TotalProcessorTime;
        for (var i = 0; i < MeasuredFrames; i++) draw();
        finish();
        process.Refresh();
        return (process.TotalProcessorTime - start).TotalMilliseconds / MeasuredFrames;
    }

    /// <summary>Keeps the frame in <paramref name="folder"/>; gives its PSNR against the same case's frame in <paramref name="earlier"/>.</summary>
    private static double? Keep(byte[] frame, string size, string name, string? folder, string? earlier)
    {
        var file = $"{size}-{name}.rgba".Replace(' ', '-').Replace(",", "");
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, file), frame);
        }
        var before = earlier == null ? null : Path.Combine(earlier, file);
        return before != null && File.Exists(before) ? FramePsnr.Of(File.ReadAllBytes(before), frame) : null;
    }
}
