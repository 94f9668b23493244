using SkiaSharp;
using static Velora.Artwork.Picture;

namespace Velora.Artwork;

/// <summary>The word "Velora" in the shipped font, white at 70 % with a soft shadow, sized for a corner of a 720 px wide view.</summary>
internal static class WatermarkArt
{
    public const int Width = 200, Height = 64;

    public static void Draw(SKCanvas canvas, SKTypeface typeface)
    {
        using var font = new SKFont(typeface, 40) { Embolden = true, Subpixel = true };
        const string word = "Velora";
        var width = font.MeasureText(word);
        // A small four-point star before the word, the app's sparkle.
        const float star = 14;
        var x = (Width - width - 2 * star - 6) / 2 + 2 * star + 6;
        const float baseline = 45;
        // A close, strong shadow and a fine dark edge: a wide soft shadow alone leaves white text unreadable on white.
        using var shadow = Soft(2f, Rgba(0x10, 0x0C, 0x24, 0.75f));
        canvas.DrawText(word, x + 1.5f, baseline + 2, SKTextAlign.Left, font, shadow);
        canvas.DrawCircle(x - star - 6 + 1.5f, baseline - 14 + 2, star * 0.7f, shadow);
        using var edge = Stroke(2.2f, Rgba(0x10, 0x0C, 0x24, 0.6f));
        canvas.DrawText(word, x, baseline, SKTextAlign.Left, font, edge);
        using var ink = Soft(0, Rgba(255, 255, 255, 0.7f));
        canvas.DrawText(word, x, baseline, SKTextAlign.Left, font, ink);
        canvas.Save();
        canvas.Translate(x - star - 6, baseline - 14);
        using var sparkle = SparklePath(star, star * 0.16f);
        canvas.DrawPath(sparkle, ink);
        canvas.Restore();
    }
}
