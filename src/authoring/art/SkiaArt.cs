using System.Runtime.InteropServices;
using SkiaSharp;

namespace Velora.Authoring.Art;

/// <summary>
/// Draws a shape with SkiaSharp and hands it back with straight alpha. Skia draws premultiplied, so it draws
/// into half floats, where dividing the alpha back out loses nothing even at the faintest edge.
/// </summary>
internal static class SkiaArt
{
    public static ArtImage Draw(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.RgbaF16, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var premultiplied = MemoryMarshal.Cast<byte, Half>(bitmap.GetPixelSpan());
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            var alpha = (float)premultiplied[p * 4 + 3];
            var i = p * 4;
            rgba[i + 3] = ArtImage.ToByte(alpha);
            if (alpha <= 0) continue;
            for (var c = 0; c < 3; c++) rgba[i + c] = ArtImage.ToByte((float)premultiplied[i + c] / alpha);
        }
        BleedIntoClear(width, height, rgba);
        return new ArtImage(width, height, rgba);
    }

    /// <summary>A paint for soft-edged fills: antialiased and blurred by a small gaussian.</summary>
    public static SKPaint Soft(float sigma) => new()
    {
        IsAntialias = true,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    public static SKPath Path(Action<SKPathBuilder> draw)
    {
        using var builder = new SKPathBuilder();
        draw(builder);
        return builder.Detach();
    }

    public static SKColor Grey(float level, float alpha = 1) =>
        new(ArtImage.ToByte(level), ArtImage.ToByte(level), ArtImage.ToByte(level), ArtImage.ToByte(alpha));

    /// <summary>
    /// Gives each clear pixel beside the shape the average colour of its visible neighbours: bilinear filtering
    /// reads one pixel across, and would otherwise blend the edge towards black.
    /// </summary>
    private static void BleedIntoClear(int width, int height, byte[] rgba)
    {
        var source = (byte[])rgba.Clone();
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                if (source[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, weight = 0;
                for (var ny = Math.Max(0, y - 1); ny <= Math.Min(height - 1, y + 1); ny++)
                    for (var nx = Math.Max(0, x - 1); nx <= Math.Min(width - 1, x + 1); nx++)
                    {
                        var n = (ny * width + nx) * 4;
                        int a = source[n + 3];
                        (r, g, b, weight) = (r + source[n] * a, g + source[n + 1] * a, b + source[n + 2] * a, weight + a);
                    }
                if (weight == 0) continue;
                (rgba[i], rgba[i + 1], rgba[i + 2]) = ((byte)(r / weight), (byte)(g / weight), (byte)(b / weight));
            }
    }
}
