using SkiaSharp;

namespace Velora.Artwork;

/// <summary>
/// Draws an image with SkiaSharp and saves it. The canvas works in half floats, so the faint edges of glows and
/// grain keep their colour when the alpha is divided back out for the file (PNGs store straight alpha).
/// </summary>
internal static class Picture
{
    public static void SavePng(string path, int width, int height, Action<SKCanvas> draw) =>
        Save(path, width, height, draw, SKEncodedImageFormat.Png, 100);

    /// <summary>An opaque picture as a JPEG, the format a phone's photo arrives in.</summary>
    public static void SaveJpeg(string path, int width, int height, Action<SKCanvas> draw) =>
        Save(path, width, height, draw, SKEncodedImageFormat.Jpeg, 92);

    private static void Save(string path, int width, int height, Action<SKCanvas> draw, SKEncodedImageFormat format, int quality)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.RgbaF16, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"No {width}×{height} drawing surface.");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        var alpha = format == SKEncodedImageFormat.Jpeg ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, alpha));
        if (!image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
            throw new InvalidOperationException($"The {width}×{height} picture could not be read back.");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        using var data = bitmap.Encode(format, quality);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>A paint for soft shapes: antialiased and blurred by a gaussian of <paramref name="sigma"/> pixels (none at 0).</summary>
    public static SKPaint Soft(float sigma, SKColor color) => new()
    {
        IsAntialias = true,
        Color = color,
        MaskFilter = sigma > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) : null,
    };

    /// <summary>A stroke of <paramref name="width"/> pixels, blurred by <paramref name="sigma"/>.</summary>
    public static SKPaint Stroke(float width, SKColor color, float sigma = 0)
    {
        var paint = Soft(sigma, color);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = width;
        paint.StrokeCap = SKStrokeCap.Round;
        paint.StrokeJoin = SKStrokeJoin.Round;
        return paint;
    }

    public static SKPath Path(Action<SKPathBuilder> draw)
    {
        using var builder = new SKPathBuilder();
        draw(builder);
        return builder.Detach();
    }

    /// <summary>A four-pointed sparkle centred on the origin, its points <paramref name="size"/> out, pinched to <paramref name="waist"/> between them.</summary>
    public static SKPath SparklePath(float size, float waist) => Path(p =>
    {
        p.MoveTo(0, -size);
        p.QuadTo(waist, -waist, size, 0);
        p.QuadTo(waist, waist, 0, size);
        p.QuadTo(-waist, waist, -size, 0);
        p.QuadTo(-waist, -waist, 0, -size);
        p.Close();
    });

    public static SKColor Rgba(byte r, byte g, byte b, float alpha = 1) => new(r, g, b, (byte)Math.Clamp(alpha * 255 + 0.5f, 0, 255));
}
