using SkiaSharp;
using static Velora.Artwork.Picture;

namespace Velora.Artwork;

/// <summary>
/// A white-ish photo to check effects against: a snowfield under a pale sky with a soft grey treeline. Light
/// drawn only by adding to the picture vanishes on it, so the contact sheet shows every effect over this too.
/// </summary>
internal static class BrightPicture
{
    public const int Width = 1080, Height = 1920;

    public static void Draw(SKCanvas canvas)
    {
        using var sky = new SKPaint();
        sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1100),
            [new SKColor(0xDC, 0xE6, 0xF2), new SKColor(0xF6, 0xF8, 0xFB)], SKShaderTileMode.Clamp);
        canvas.DrawRect(new SKRect(0, 0, Width, Height), sky);
        using var trees = Soft(6, new SKColor(0xB4, 0xBC, 0xC6));
        using var line = Path(p =>
        {
            p.MoveTo(0, 1160);
            for (var x = 0f; x <= Width; x += 12) p.LineTo(x, 1080 - 40 * MathF.Abs(MathF.Sin(x * 0.021f)) - 30 * MathF.Sin(x * 0.004f));
            p.LineTo(Width, 1160);
            p.Close();
        });
        canvas.DrawPath(line, trees);
        using var snow = new SKPaint();
        snow.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1120), new SKPoint(0, Height),
            [new SKColor(0xF2, 0xF5, 0xF9), new SKColor(0xFF, 0xFF, 0xFF)], SKShaderTileMode.Clamp);
        canvas.DrawRect(new SKRect(0, 1120, Width, Height), snow);
    }
}
