using SkiaSharp;
using static Velora.Artwork.Picture;

namespace Velora.Artwork;

/// <summary>
/// A dark photo to check effects against: a city skyline at night under a deep blue sky, a few lit windows and
/// soft street lights. Dark halos and grey shades vanish on it, and light added to it shows at full strength.
/// </summary>
internal static class NightPicture
{
    public const int Width = 1080, Height = 1920;
    private const float Skyline = 1250;

    public static void Draw(SKCanvas canvas)
    {
        using var sky = new SKPaint();
        sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Skyline),
            [new SKColor(0x05, 0x07, 0x14), new SKColor(0x0E, 0x14, 0x34), new SKColor(0x24, 0x1E, 0x46)], SKShaderTileMode.Clamp);
        canvas.DrawRect(new SKRect(0, 0, Width, Height), sky);
        var random = new Random(7);
        for (var i = 0; i < 60; i++)
        {
            using var star = Soft(1.5f, Rgba(0xE8, 0xEC, 0xFF, 0.3f + 0.5f * (float)random.NextDouble()));
            canvas.DrawCircle((float)random.NextDouble() * Width, (float)random.NextDouble() * Skyline * 0.8f, 2.5f, star);
        }
        using var towers = new SKPaint { Color = new SKColor(0x0A, 0x0B, 0x16), IsAntialias = true };
        using var window = new SKPaint { Color = new SKColor(0xFF, 0xC8, 0x6E, 0xB0) };
        for (var x = -20f; x < Width; x += 70 + (float)random.NextDouble() * 80)
        {
            var width = 60 + (float)random.NextDouble() * 90;
            var top = Skyline - 120 - (float)random.NextDouble() * 420;
            canvas.DrawRect(new SKRect(x, top, x + width, Height), towers);
            for (var wy = top + 24; wy < Height - 200; wy += 46)
                for (var wx = x + 12; wx < x + width - 16; wx += 26)
                    if (random.NextDouble() < 0.18) canvas.DrawRect(new SKRect(wx, wy, wx + 10, wy + 16), window);
        }
        for (var i = 0; i < 7; i++)
        {
            using var lamp = Soft(40, Rgba(0xFF, 0xB0, 0x50, 0.35f));
            canvas.DrawCircle(80 + i * 160, Height - 160, 60, lamp);
        }
    }
}
