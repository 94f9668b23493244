using SkiaSharp;
using Velora.Authoring;
using Velora.Platform.Rendering;

namespace Velora.Artwork;

/// <summary>
/// Photographs every effect over the demo picture with the demo song playing, at the same moment of its run,
/// and writes one thumbnail per effect (assets/thumbnails/&lt;EffectName&gt;.png) and a contact sheet of them all.
/// </summary>
internal static class Thumbnails
{
    public const int Width = 180, Height = 320;
    /// <summary>How long each effect runs before its picture is taken: past its first beats, its prewarm settled.</summary>
    private const double RunSeconds = 2.5;
    private const int LabelHeight = 26;

    public static void Write(string assets, string? sheetPath, string? only)
    {
        var authoring = AuthoringData.DefaultDirectory;
        var effects = AuthoringData.Load(authoring).Effects;
        var log = new Platform.Logging.TextLog(Console.Error, TimeProvider.System);
        using var renderer = new RaylibRenderer(Path.Combine(assets, "fonts", "DejaVuSans.ttf"), log,
            new RaylibWindowOptions { Hidden = true, VSync = false, Width = 360, Height = 640 });
        using var stage = new EffectStage(renderer, authoring, Path.Combine(assets, "demo", "demo-picture.jpg"),
            Path.Combine(assets, "demo", "demo-song.mp3"));
        // The song's level is measured over its first seconds; thumbnails are taken after that, in the verse.
        stage.Run(9);
        var shots = new List<(string Name, string Title, SKBitmap Picture)>();
        for (var id = 0; id < stage.EffectCount; id++)
        {
            var name = stage.NameOf(id);
            if (only != null && name != only) continue;
            stage.Show(id);
            stage.Run(RunSeconds);
            var picture = Scaled(stage.Capture(), stage.Width, stage.Height);
            Save(picture, Path.Combine(assets, "thumbnails", name + ".png"));
            shots.Add((name, effects.Effects[id].Title, picture));
        }
        foreach (var entry in stage.Log.Entries) Console.Error.WriteLine(entry.Text);
        if (sheetPath != null) Sheet(shots, Path.Combine(assets, "fonts", "DejaVuSans.ttf"), sheetPath);
        foreach (var (_, _, picture) in shots) picture.Dispose();
    }

    private static SKBitmap Scaled(byte[] rgba, int width, int height)
    {
        using var full = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, full.GetPixels(), rgba.Length);
        var small = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        full.ScalePixels(small, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return small;
    }

    private static void Save(SKBitmap picture, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var data = picture.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        Console.Error.WriteLine(path);
    }

    /// <summary>The thumbnails five to a row, one category to a row, each with its name and title below.</summary>
    private static void Sheet(List<(string Name, string Title, SKBitmap Picture)> shots, string fontPath, string path)
    {
        const int perRow = 5, gap = 8;
        var rows = (shots.Count + perRow - 1) / perRow;
        int width = gap + perRow * (Width + gap), height = gap + rows * (Height + LabelHeight + gap);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x18, 0x18, 0x1C));
        using var typeface = SKTypeface.FromFile(fontPath);
        using var font = new SKFont(typeface, 12);
        using var ink = new SKPaint { Color = new SKColor(0xE8, 0xE8, 0xEE), IsAntialias = true };
        for (var i = 0; i < shots.Count; i++)
        {
            float x = gap + i % perRow * (Width + gap), y = gap + i / perRow * (Height + LabelHeight + gap);
            using var picture = SKImage.FromBitmap(shots[i].Picture);
            canvas.DrawImage(picture, x, y, new SKSamplingOptions(SKFilterMode.Linear), null);
            canvas.DrawText($"{shots[i].Name}  {shots[i].Title}", x + 2, y + Height + 17, SKTextAlign.Left, font, ink);
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, data.ToArray());
        Console.Error.WriteLine(path);
    }
}
