using SkiaSharp;
using static Velora.Artwork.Picture;

namespace Velora.Artwork;

/// <summary>
/// The application's icon: a rounded tile in the Love and Neon palettes with a white music note that sends out
/// beat rings, and a gold sparkle. The same strokes make the PNGs and the scalable SVG, so the sizes never drift
/// apart. Below 32 px the rings and the sparkle would be mush, so the small sizes keep the tile and the note.
/// </summary>
internal static class IconArt
{
    /// <summary>The PNG sizes of the hicolor theme a desktop looks for, 16 to 512 px.</summary>
    public static readonly IReadOnlyList<int> PngSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The side the drawing is laid out on; every size is a scaled copy of it.</summary>
    public const float Side = 512;

    private const int DetailFrom = 32;

    /// <summary>Draws the icon at <paramref name="size"/> pixels a side.</summary>
    public static void Draw(SKCanvas canvas, int size)
    {
        canvas.Save();
        canvas.Scale(size / Side);
        DrawTile(canvas);
        if (size >= DetailFrom) DrawRings(canvas);
        DrawNote(canvas, size);
        if (size >= DetailFrom) DrawSparkle(canvas);
        canvas.Restore();
    }

    /// <summary>Writes every PNG size as hicolor/&lt;N&gt;x&lt;N&gt;/apps/velora.png and the SVG as hicolor/scalable/apps/velora.svg.</summary>
    public static void WriteTheme(string hicolor)
    {
        foreach (var size in PngSizes)
        {
            var path = System.IO.Path.Combine(hicolor, $"{size}x{size}", "apps", "velora.png");
            SavePng(path, size, size, canvas => Draw(canvas, size));
            Console.Error.WriteLine(path);
        }
        var svg = System.IO.Path.Combine(hicolor, "scalable", "apps", "velora.svg");
        SaveSvg(svg);
        Console.Error.WriteLine(svg);
    }

    private static void SaveSvg(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        using var memory = new MemoryStream();
        using (var stream = new SKManagedWStream(memory))
        using (var canvas = SKSvgCanvas.Create(SKRect.Create(Side, Side), stream))
            Draw(canvas, (int)Side);
        // Skia's SVG writer gives the size alone; a desktop scales the icon to each size it needs by its viewBox.
        var text = System.Text.Encoding.UTF8.GetString(memory.ToArray());
        var size = $"width=\"{Side}\" height=\"{Side}\"";
        if (!text.Contains(size, StringComparison.Ordinal)) throw new InvalidOperationException("The SVG writer's header has changed: " + text[..Math.Min(200, text.Length)]);
        File.WriteAllText(path, text.Replace(size, size + $" viewBox=\"0 0 {Side} {Side}\"", StringComparison.Ordinal));
    }

    private static void DrawTile(SKCanvas canvas)
    {
        var tile = SKRect.Create(24, 24, Side - 48, Side - 48);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(tile.Left, tile.Top), new SKPoint(tile.Right, tile.Bottom),
                [new SKColor(0xFF, 0x3D, 0x8B), new SKColor(0xB0, 0x2C, 0xD8), new SKColor(0x3A, 0x1C, 0x9E)], [0, 0.55f, 1],
                SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(tile, 112, 112, fill);
        // A lighter rim along the top edge gives the tile a little depth on dark and light panels alike.
        using var rim = Stroke(10, Rgba(255, 255, 255, 0.22f));
        canvas.DrawRoundRect(SKRect.Create(29, 29, Side - 58, Side - 58), 107, 107, rim);
    }

    private static void DrawRings(SKCanvas canvas)
    {
        // Arcs to the right of the note's head: the beat going out from it.
        var centre = new SKPoint(196, 352);
        foreach (var (radius, alpha) in new[] { (140f, 0.55f), (200f, 0.32f) })
        {
            using var ring = Stroke(22, Rgba(255, 255, 255, alpha));
            canvas.DrawArc(SKRect.Create(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), -25, 55, false, ring);
        }
    }

    private static void DrawNote(SKCanvas canvas, int size)
    {
        // At the small sizes the note grows to fill the tile the rings left empty.
        canvas.Save();
        if (size < DetailFrom)
        {
            canvas.Translate(Side / 2, Side / 2);
            canvas.Scale(1.2f);
            canvas.Translate(-Side / 2 + 30, -Side / 2 - 10);
        }
        using var ink = Soft(0, SKColors.White);
        // The head: an ellipse tilted like a written note.
        canvas.Save();
        canvas.Translate(196, 352);
        canvas.RotateDegrees(-22);
        canvas.DrawOval(0, 0, 70, 52, ink);
        canvas.Restore();
        // The stem up from the head's right side, and the flag curling down from its top.
        canvas.DrawRect(SKRect.Create(236, 126, 30, 230), ink);
        using var flag = Path(p =>
        {
            p.MoveTo(236, 126);
            p.CubicTo(270, 150, 360, 170, 352, 262);
            p.CubicTo(340, 226, 300, 206, 266, 204);
            p.Close();
        });
        canvas.DrawPath(flag, ink);
        canvas.Restore();
    }

    private static void DrawSparkle(SKCanvas canvas)
    {
        canvas.Save();
        canvas.Translate(384, 118);
        using var sparkle = SparklePath(46, 7);
        using var gold = Soft(0, new SKColor(0xFF, 0xD1, 0x5C));
        canvas.DrawPath(sparkle, gold);
        canvas.Restore();
    }
}
