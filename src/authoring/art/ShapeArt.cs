using SkiaSharp;
using static Velora.Authoring.Art.Falloff;

namespace Velora.Authoring.Art;

/// <summary>
/// The textures that are things: hearts, petals, stars, confetti, ribbons, balloons, lanterns and bars. Light grey
/// shaded towards white, so a tint colours them and the darker rims keep them readable on a bright picture.
/// Shapes are laid out on a unit square (y down) and drawn with SkiaSharp, soft-edged by a small gaussian.
/// </summary>
internal static class ShapeArt
{
    private const float EdgeSigma = 1f;

    public static ArtImage HeartFilled(int size) => SkiaArt.Draw(size, size, canvas =>
    {
        using var heart = Heart(size);
        using var paint = SkiaArt.Soft(EdgeSigma);
        paint.Shader = Radial(size, 0.36f, 0.34f, 0.7f, 1f, 0.72f);
        canvas.DrawPath(heart, paint);
        Highlight(canvas, size * 0.3f, size * 0.3f, size * 0.07f, size * 0.05f, size * 0.03f);
    });

    public static ArtImage HeartOutline(int size) => SkiaArt.Draw(size, size, canvas =>
    {
        using var heart = Heart(size);
        using var paint = SkiaArt.Soft(0.8f);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = size / 16f;
        // Mitred, so the dip between the lobes and the tip stay points instead of blobs.
        paint.StrokeJoin = SKStrokeJoin.Miter;
        paint.Color = SKColors.White;
        canvas.DrawPath(heart, paint);
    });

    /// <summary>A blossom petal: pointed at its base (bottom), with a small notch at its tip, paler towards the tip.</summary>
    public static ArtImage Petal(int size) => SkiaArt.Draw(size, size, canvas =>
    {
        using var petal = OnSquare(size, 4, path =>
        {
            path.MoveTo(0.5f, 0.96f);
            path.CubicTo(0.34f, 0.86f, 0.18f, 0.62f, 0.2f, 0.36f);
            path.CubicTo(0.22f, 0.13f, 0.37f, 0.03f, 0.47f, 0.06f);
            path.QuadTo(0.5f, 0.1f, 0.53f, 0.06f);
            path.CubicTo(0.63f, 0.03f, 0.78f, 0.13f, 0.8f, 0.36f);
            path.CubicTo(0.82f, 0.62f, 0.66f, 0.86f, 0.5f, 0.96f);
            path.Close();
        });
        using var paint = SkiaArt.Soft(0.8f);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(0.5f * size, 0.3f * size), 0.7f * size,
            [SkiaArt.Grey(1f), SkiaArt.Grey(0.9f), SkiaArt.Grey(0.7f)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        canvas.DrawPath(petal, paint);
    });

    /// <summary>A five-pointed star, point up, its corners slightly rounded.</summary>
    public static ArtImage Star(int size) => SkiaArt.Draw(size, size, canvas =>
    {
        float c = size / 2f, outer = size * 0.44f, inner = outer * 0.46f;
        using var star = SkiaArt.Path(path =>
        {
            for (var i = 0; i < 10; i++)
            {
                var radius = i % 2 == 0 ? outer : inner;
                var angle = MathF.PI * (i / 5f - 0.5f);
                var point = new SKPoint(c + radius * MathF.Cos(angle), c + 0.04f * size + radius * MathF.Sin(angle));
                if (i == 0) path.MoveTo(point); else path.LineTo(point);
            }
            path.Close();
        });
        using var corners = SKPathEffect.CreateCorner(size / 24f);
        using var paint = SkiaArt.Soft(EdgeSigma);
        paint.PathEffect = corners;
        paint.Shader = Radial(size, 0.5f, 0.52f, 0.45f, 1f, 0.74f);
        canvas.DrawPath(star, paint);
    });

    /// <summary>A confetti strip, its shade rolling across as if slightly curled.</summary>
    public static ArtImage ConfettiRectangle(int width, int height) => SkiaArt.Draw(width, height, canvas =>
    {
        var body = new SKRect(5, 6, width - 5, height - 6);
        using var paint = SkiaArt.Soft(0.8f);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(body.Left, 0), new SKPoint(body.Right, 0),
            [SkiaArt.Grey(0.72f), SkiaArt.Grey(1f), SkiaArt.Grey(0.82f)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(body, 2, 2, paint);
    });

    /// <summary>Where <see cref="Balloon"/>'s body is centred, from the image's top, as a fraction of its height.</summary>
    public const float BalloonBodyCentre = 85f / 256;

    /// <summary>A balloon on its string: a shaded body with a highlight, a knot, and a wavy string below.</summary>
    public static ArtImage Balloon(int width, int height) => SkiaArt.Draw(width, height, canvas =>
    {
        float w = width, h = height;
        using var body = SkiaArt.Path(path =>
        {
            path.MoveTo(0.5f * w, 0.117f * h);
            path.CubicTo(0.74f * w, 0.117f * h, 0.875f * w, 0.22f * h, 0.86f * w, 0.336f * h);
            path.CubicTo(0.845f * w, 0.453f * h, 0.66f * w, 0.53f * h, 0.5f * w, 0.547f * h);
            path.CubicTo(0.34f * w, 0.53f * h, 0.155f * w, 0.453f * h, 0.14f * w, 0.336f * h);
            path.CubicTo(0.125f * w, 0.22f * h, 0.26f * w, 0.117f * h, 0.5f * w, 0.117f * h);
            path.Close();
        });

        using var line = SkiaArt.Soft(0.5f);
        line.Style = SKPaintStyle.Stroke;
        line.StrokeWidth = w / 56f;
        line.Color = SkiaArt.Grey(0.85f, 0.9f);
        using var thread = SkiaArt.Path(path =>
        {
            path.MoveTo(0.5f * w, 0.57f * h);
            path.CubicTo(0.58f * w, 0.68f * h, 0.4f * w, 0.8f * h, 0.5f * w, 0.955f * h);
        });
        canvas.DrawPath(thread, line);

        using var knot = SkiaArt.Path(path =>
        {
            path.MoveTo(0.5f * w, 0.545f * h);
            path.LineTo(0.535f * w, 0.572f * h);
            path.LineTo(0.465f * w, 0.572f * h);
            path.Close();
        });
        using var knotPaint = SkiaArt.Soft(0.6f);
        knotPaint.Color = SkiaArt.Grey(0.7f);
        canvas.DrawPath(knot, knotPaint);

        using var paint = SkiaArt.Soft(EdgeSigma);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(0.4f * w, 0.26f * h), 0.58f * w,
            [SkiaArt.Grey(0.92f), SkiaArt.Grey(0.62f)], SKShaderTileMode.Clamp);
        canvas.DrawPath(body, paint);
        Highlight(canvas, 0.34f * w, 0.22f * h, 0.07f * w, 0.1f * w, 0.035f * w);
    });

    /// <summary>A sky lantern: a paper body, domed at the top and narrowing to its opening, lit from the flame inside, with a soft halo.</summary>
    public static ArtImage Lantern(int size) => SkiaArt.Draw(size, size, canvas =>
    {
        float s = size;
        // Drawn smaller than the image, so the halo has room to fade out before the border.
        const float inset = 0.1f;
        canvas.Translate(inset * s, inset * s);
        canvas.Scale(1 - 2 * inset);
        using var body = OnSquare(size, 0, path =>
        {
            path.MoveTo(0.3f, 0.2f);
            path.CubicTo(0.36f, 0.11f, 0.64f, 0.11f, 0.7f, 0.2f);
            path.CubicTo(0.74f, 0.42f, 0.7f, 0.66f, 0.64f, 0.78f);
            path.QuadTo(0.5f, 0.82f, 0.36f, 0.78f);
            path.CubicTo(0.3f, 0.66f, 0.26f, 0.42f, 0.3f, 0.2f);
            path.Close();
        });

        using var halo = SkiaArt.Soft(s / 14f);
        halo.Color = SkiaArt.Grey(1f, 0.4f);
        canvas.DrawPath(body, halo);

        using var paint = SkiaArt.Soft(EdgeSigma);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(0.5f * s, 0.76f * s), 0.66f * s,
            [SkiaArt.Grey(1f), SkiaArt.Grey(0.82f), SkiaArt.Grey(0.55f)], [0, 0.4f, 1], SKShaderTileMode.Clamp);
        canvas.DrawPath(body, paint);

        using var rib = SkiaArt.Soft(0.8f);
        rib.Style = SKPaintStyle.Stroke;
        rib.StrokeWidth = s / 100f;
        rib.Color = SkiaArt.Grey(0.5f, 0.25f);
        foreach (var side in new[] { -1f, 1f })
        {
            using var line = OnSquare(size, 0, path =>
            {
                path.MoveTo(0.5f + side * 0.08f, 0.14f);
                path.QuadTo(0.5f + side * 0.12f, 0.45f, 0.5f + side * 0.07f, 0.8f);
            });
            canvas.DrawPath(line, rib);
        }

        using var flame = SkiaArt.Soft(s / 36f);
        flame.Color = SKColors.White;
        canvas.DrawOval(0.5f * s, 0.72f * s, 0.05f * s, 0.07f * s, flame);
    });

    /// <summary>The clear pixels below <see cref="Bar"/>'s foot, so its soft edge ends before the image does.</summary>
    public const int BarFoot = 4;

    /// <summary>An equaliser bar: an upright rounded rectangle standing <see cref="BarFoot"/> pixels above the bottom, lighter at the top.</summary>
    public static ArtImage Bar(int width, int height)
    {
        const float top = 2 * BarFoot, corner = 4;
        float halfWidth = width / 2f - 5, halfHeight = (height - top - BarFoot) / 2f, centreY = (top - BarFoot) / 2f;
        return ArtImage.FromField(width, height, (x, y) =>
        {
            float qx = MathF.Abs(x) - halfWidth + corner, qy = MathF.Abs(y - centreY) - halfHeight + corner;
            var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0))
                + MathF.Min(MathF.Max(qx, qy), 0) - corner;
            var alpha = (outside <= 0 ? 1 : Gaussian(outside, 1.1f)) * Window(x, y, width, height, 2);
            var fromTop = Math.Clamp((y - centreY + halfHeight) / (2 * halfHeight), 0f, 1f);
            return (1 - 0.2f * fromTop, alpha);
        });
    }

    /// <summary>A ribbon hanging in two waves, its width and shade turning as it twists.</summary>
    public static ArtImage StreamerRibbon(int width, int height) => ArtImage.FromField(width, height, (x, y) =>
    {
        var phase = 2 * MathF.PI * (y + height / 2f) / (height / 2f);
        var centre = 0.2f * width * MathF.Sin(phase);
        var twist = MathF.Abs(MathF.Cos(0.75f * phase + 0.6f));
        // The ribbon narrows and fades over its last 32 pixels at each end.
        var ends = SmoothStep(height / 2f - 4, height / 2f - 36, MathF.Abs(y));
        var outside = MathF.Abs(x - centre) - (1 + (1 + 0.11f * width * twist) * (0.4f + 0.6f * ends));
        return (0.7f + 0.3f * twist, (outside <= 0 ? 1 : Gaussian(outside, 0.9f)) * ends);
    });

    private static SKPath Heart(int size) => OnSquare(size, 6, path =>
    {
        path.MoveTo(0.5f, 0.9f);
        path.CubicTo(0.3f, 0.74f, 0.06f, 0.56f, 0.06f, 0.34f);
        path.CubicTo(0.06f, 0.18f, 0.18f, 0.08f, 0.3f, 0.08f);
        path.CubicTo(0.4f, 0.08f, 0.47f, 0.14f, 0.5f, 0.22f);
        path.CubicTo(0.53f, 0.14f, 0.6f, 0.08f, 0.7f, 0.08f);
        path.CubicTo(0.82f, 0.08f, 0.94f, 0.18f, 0.94f, 0.34f);
        path.CubicTo(0.94f, 0.56f, 0.7f, 0.74f, 0.5f, 0.9f);
        path.Close();
    });

    /// <summary>A path drawn on the unit square, placed on an image of <paramref name="size"/> inside a margin.</summary>
    private static SKPath OnSquare(int size, float margin, Action<SKPathBuilder> draw)
    {
        var path = SkiaArt.Path(draw);
        var scale = size - 2 * margin;
        path.Transform(SKMatrix.CreateScale(scale, scale).PostConcat(SKMatrix.CreateTranslation(margin, margin)));
        return path;
    }

    /// <summary>A radial shade from <paramref name="centreGrey"/> at (cx, cy) to <paramref name="edgeGrey"/>, in fractions of the size.</summary>
    private static SKShader Radial(int size, float cx, float cy, float radius, float centreGrey, float edgeGrey) =>
        SKShader.CreateRadialGradient(new SKPoint(cx * size, cy * size), radius * size,
            [SkiaArt.Grey(centreGrey), SkiaArt.Grey(edgeGrey)], SKShaderTileMode.Clamp);

    /// <summary>A soft white gleam, tilted like light from the upper left.</summary>
    private static void Highlight(SKCanvas canvas, float x, float y, float radiusX, float radiusY, float blur)
    {
        using var gleam = SkiaArt.Soft(blur);
        gleam.Color = SkiaArt.Grey(1f, 0.85f);
        canvas.Save();
        canvas.RotateDegrees(-30, x, y);
        canvas.DrawOval(x, y, radiusX, radiusY, gleam);
        canvas.Restore();
    }
}
