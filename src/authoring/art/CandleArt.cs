using SkiaSharp;

namespace Velora.Authoring.Art;

/// <summary>
/// Birthday candles: a striped candle and its flame. The candle is grey and white like the other shapes, so its
/// tint gives it its colour; the flame carries its own colours (a white-hot core in yellow, orange at its rim),
/// which a single tint could not give, and is drawn with a white tint.
/// </summary>
internal static class CandleArt
{
    /// <summary>An upright candle with a spiral of pale stripes, a rounded top and its wick.</summary>
    public static ArtImage Candle(int width, int height) => SkiaArt.Draw(width, height, canvas =>
    {
        float w = width, h = height, left = 0.2f * w, right = 0.8f * w, top = 0.1f * h, bottom = h - 3;
        var body = new SKRect(left, top, right, bottom);
        using var paint = SkiaArt.Soft(0.8f);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(left, 0), new SKPoint(right, 0),
            [SkiaArt.Grey(0.62f), SkiaArt.Grey(0.88f), SkiaArt.Grey(0.7f)], [0, 0.4f, 1], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(body, 0.2f * w, 0.12f * w, paint);

        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(body, 0.2f * w, 0.12f * w), antialias: true);
        using var stripe = SkiaArt.Soft(0.6f);
        stripe.Color = SkiaArt.Grey(1f);
        var pitch = 0.28f * w * 2.2f;
        for (var y = top - w; y < bottom + w; y += pitch)
        {
            using var band = SkiaArt.Path(path =>
            {
                path.MoveTo(left, y + 0.5f * w);
                path.LineTo(right, y);
                path.LineTo(right, y + 0.3f * pitch);
                path.LineTo(left, y + 0.5f * w + 0.3f * pitch);
                path.Close();
            });
            canvas.DrawPath(band, stripe);
        }
        canvas.Restore();

        using var wick = SkiaArt.Soft(0.5f);
        wick.Style = SKPaintStyle.Stroke;
        wick.StrokeWidth = 0.09f * w;
        wick.Color = SkiaArt.Grey(0.45f);
        canvas.DrawLine(0.5f * w, top + 1, 0.5f * w, 2, wick);
    });

    /// <summary>A candle flame standing on its base: a teardrop, orange at the rim, yellow inside, white at its core.</summary>
    public static ArtImage Flame(int width, int height) => SkiaArt.Draw(width, height, canvas =>
    {
        float w = width, h = height;
        SKPath Drop(float scale, float baseY)
        {
            float half = 0.3f * w * scale, tip = baseY - (baseY - 0.12f * h) * scale;
            return SkiaArt.Path(path =>
            {
                path.MoveTo(0.5f * w, tip);
                path.CubicTo(0.5f * w + 0.3f * half, tip + 0.3f * (baseY - tip), 0.5f * w + half, baseY - 0.35f * half * 2, 0.5f * w + half, baseY - half);
                path.CubicTo(0.5f * w + half, baseY - 0.2f * half, 0.5f * w + 0.55f * half, baseY, 0.5f * w, baseY);
                path.CubicTo(0.5f * w - 0.55f * half, baseY, 0.5f * w - half, baseY - 0.2f * half, 0.5f * w - half, baseY - half);
                path.CubicTo(0.5f * w - half, baseY - 0.35f * half * 2, 0.5f * w - 0.3f * half, tip + 0.3f * (baseY - tip), 0.5f * w, tip);
                path.Close();
            });
        }
        // Room below the foot and around the drop for the halo to fade out before the border.
        var foot = h - 0.1f * h;
        using var halo = SkiaArt.Soft(0.06f * w);
        halo.Color = new SKColor(255, 150, 40, 110);
        using (var outer = Drop(1f, foot)) canvas.DrawPath(outer, halo);
        using var rim = SkiaArt.Soft(1f);
        rim.Color = new SKColor(255, 120, 20);
        using (var outer = Drop(0.86f, foot - 2)) canvas.DrawPath(outer, rim);
        using var body = SkiaArt.Soft(1.5f);
        body.Color = new SKColor(255, 206, 60);
        using (var middle = Drop(0.62f, foot - 4)) canvas.DrawPath(middle, body);
        using var core = SkiaArt.Soft(2f);
        core.Color = new SKColor(255, 252, 230);
        using (var inner = Drop(0.34f, foot - 6)) canvas.DrawPath(inner, core);
    });
}
