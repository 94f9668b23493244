using SkiaSharp;

namespace Velora.Artwork;

/// <summary>
/// Writes our own art into the assets folder:
///   library ASSETS        the frames, overlays and watermark (ASSETS/frames, /overlays, /watermark)
///   demo-picture FILE     the demo composition's photo, as a JPEG
///   thumbnails ASSETS [SHEET.png [EFFECT]]
///                         a picture of every effect (ASSETS/thumbnails/&lt;EffectName&gt;.png), and a contact sheet
///                         of them all; with EFFECT only that one. Needs a display (an X server or Xvfb).
///   sheets ASSETS FOLDER [EFFECT...]
///                         contact sheets of every effect over a dark and a bright photo and a 3:4 cut of the dark
///                         one, on a kick and between kicks (FOLDER/effects-dark.png, FOLDER/effects-bright.png,
///                         FOLDER/effects-letterboxed.png); with EFFECTs, a larger sheet of each of them alone
///                         (FOLDER/&lt;EFFECT&gt;.png). Needs a display.
///   measure ASSETS [EFFECT]  a table of what each effect (or those named EFFECT...) does over a black picture, a
///                         bright photo and a black 3:4 picture with a kick every half second, drawn at 720×1280.
///                         Needs a display.
///   icons HICOLOR         the application's icon, HICOLOR/&lt;N&gt;x&lt;N&gt;/apps/velora.png and HICOLOR/scalable/apps/velora.svg
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        switch (args)
        {
            case ["library", var assets]:
                WriteLibrary(assets);
                return 0;
            case ["demo-picture", var file]:
                Picture.SaveJpeg(file, DemoPicture.Width, DemoPicture.Height, DemoPicture.Draw);
                Console.Error.WriteLine(file);
                return 0;
            case ["thumbnails", var assets, ..var rest] when rest.Length <= 2:
                Thumbnails.Write(assets, rest.ElementAtOrDefault(0), rest.ElementAtOrDefault(1));
                return 0;
            case ["sheets", var assets, var folder, ..var effects]:
                ContactSheets.Write(assets, folder, effects);
                return 0;
            case ["measure", var assets, ..var rest] when rest.Length <= 1:
                MeasureEffects(assets, rest.ElementAtOrDefault(0));
                return 0;
            case ["icons", var hicolor]:
                IconArt.WriteTheme(hicolor);
                return 0;
            default:
                Console.Error.WriteLine("usage: Velora.Artwork library ASSETS | demo-picture FILE.jpg | thumbnails ASSETS [SHEET.png [EFFECT]] | sheets ASSETS FOLDER [EFFECT...] | measure ASSETS [EFFECT] | icons HICOLOR");
                return 2;
        }
    }

    private static void WriteLibrary(string assets)
    {
        using var font = SKTypeface.FromFile(Path.Combine(assets, "fonts", "DejaVuSans.ttf"))
            ?? throw new FileNotFoundException("The shipped font is missing.", Path.Combine(assets, "fonts", "DejaVuSans.ttf"));
        foreach (var (name, draw) in FrameArt.All(font)) Write(Path.Combine(assets, "frames", name + ".png"), FrameArt.Width, FrameArt.Height, draw);
        foreach (var (name, draw) in OverlayArt.All) Write(Path.Combine(assets, "overlays", name + ".png"), OverlayArt.Width, OverlayArt.Height, draw);
        Write(Path.Combine(assets, "watermark", "velora.png"), WatermarkArt.Width, WatermarkArt.Height, canvas => WatermarkArt.Draw(canvas, font));
    }

    private static void MeasureEffects(string assets, string? only)
    {
        var log = new Platform.Logging.TextLog(Console.Error, TimeProvider.System);
        using var renderer = new Platform.Rendering.RaylibRenderer(Path.Combine(assets, "fonts", "DejaVuSans.ttf"), log,
            new Platform.Rendering.RaylibWindowOptions { Hidden = true, VSync = false, Width = 360, Height = 640 });
        Console.Write(Measure.MeasureTable.Format(Measure.EffectMeasurer.MeasureAll(renderer, Authoring.AuthoringData.DefaultDirectory, lowQuality: false, only)));
    }

    private static void Write(string path, int width, int height, Action<SKCanvas> draw)
    {
        Picture.SavePng(path, width, height, draw);
        Console.Error.WriteLine(path);
    }
}
