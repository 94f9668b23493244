using SkiaSharp;
using Velora.Authoring;
using Velora.Platform.Rendering;

namespace Velora.Artwork;

/// <summary>
/// Photographs every effect over the demo picture with the demo song playing, at the same moment of its run,
/// and writes one thumbnail per effect (assets/thumbnails/&lt;EffectName&gt;.png) and a contact sheet of them all,
/// where each effect is shown over the demo picture and over a white-ish one.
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
        var song = Path.Combine(assets, "demo", "demo-song.mp3");
        var onDemo = Shoot(renderer, Path.Combine(assets, "demo", "demo-picture.jpg"), song, only);
        foreach (var (name, picture) in onDemo) Save(picture, Path.Combine(assets, "thumbnails", name + ".png"));
        if (sheetPath != null)
        {
            var bright = Path.Combine(Path.GetTempPath(), $"velora-bright-{Environment.ProcessId}.jpg");
            Picture.SaveJpeg(bright, BrightPicture.Width, BrightPicture.Height, BrightPicture.Draw);
            var onBright = Shoot(renderer, bright, song, only);
            File.Delete(bright);
            var titles = effects.Effects.ToDictionary(e => e.Name, e => e.Title);
            Sheet([.. onDemo.Zip(onBright, (d, b) => (d.Name, titles[d.Name], d.Picture, b.Picture))], Path.Combine(assets, "fonts", "DejaVuSans.ttf"), sheetPath);
            foreach (var (_, picture) in onBright) picture.Dispose();
        }
        foreach (var (_, picture) in onDemo) picture.Dispose();
    }

    /// <summary>Every effect (or only <paramref name="only"/>) over <paramref name="picture"/>, each after the same run.</summary>
    private static List<(string Name, SKBitmap Picture)> Shoot(IRenderer renderer, string picture, string song, string? only)
    {
        using var stage = new EffectStage(renderer, AuthoringData.DefaultDirectory, picture, song);
        // The song's level is measured over its first seconds; pictures are taken after that, in the verse.
        stage.Run(9);
        var shots = new List<(string, SKBitmap)>();
        for (var id = 0; id < stage.EffectCount; id++)
        {
            var name = stage.NameOf(id);
            if (only != null && !name.StartsWith(only, StringComparison.Ordinal)) continue;
            stage.Show(id);
            stage.Run(RunSeconds);
            shots.Add((name, stage.Photograph(Width, Height)));
        }
        foreach (var entry in stage.Log.Entries) Console.Error.WriteLine(entry.Text);
        return shots;
    }

    private static void Save(SKBitmap picture, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var data = picture.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        Console.Error.WriteLine(path);
    }

    /// <summary>The effects five to a row, one category to a row, each over both pictures with its name and title below.</summary>
    private static void Sheet(List<(string Name, string Title, SKBitmap OnDemo, SKBitmap OnBright)> shots, string fontPath, string path)
    {
        const int perRow = 5, gap = 10, cell = 2 * Width + 2;
        var rows = (shots.Count + perRow - 1) / perRow;
        int width = gap + perRow * (cell + gap), height = gap + rows * (Height + LabelHeight + gap);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x18, 0x18, 0x1C));
        using var typeface = SKTypeface.FromFile(fontPath);
        using var font = new SKFont(typeface, 13);
        using var ink = new SKPaint { Color = new SKColor(0xE8, 0xE8, 0xEE), IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear);
        for (var i = 0; i < shots.Count; i++)
        {
            float x = gap + i % perRow * (cell + gap), y = gap + i / perRow * (Height + LabelHeight + gap);
            using var onDemo = SKImage.FromBitmap(shots[i].OnDemo);
            using var onBright = SKImage.FromBitmap(shots[i].OnBright);
            canvas.DrawImage(onDemo, x, y, sampling, null);
            canvas.DrawImage(onBright, x + Width + 2, y, sampling, null);
            canvas.DrawText($"{shots[i].Name}  {shots[i].Title}", x + 2, y + Height + 18, SKTextAlign.Left, font, ink);
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, data.ToArray());
        Console.Error.WriteLine(path);
    }
}
