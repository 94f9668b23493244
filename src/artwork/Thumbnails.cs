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
            Sheet.Draw([.. onDemo.Zip(onBright, (d, b) => (d.Name, titles[d.Name], d.Picture, b.Picture))], Width, Height, Path.Combine(assets, "fonts", "DejaVuSans.ttf"), sheetPath);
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
            shots.Add((name, Sheet.Scaled(stage.Capture(), stage.Width, stage.Height, Width, Height)));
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
}
