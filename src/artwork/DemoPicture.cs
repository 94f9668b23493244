using SkiaSharp;
using static Velora.Artwork.Picture;

namespace Velora.Artwork;

/// <summary>
/// The demo photo: someone on a hilltop cheering at a sunset over a lake, the sun just behind them. It is built
/// from broad soft shapes only, with no fine repeating detail, so it stays clean at every preview size; the
/// bright sun against the dark figure shows the beat's pulse and the black-and-white looks.
/// </summary>
internal static class DemoPicture
{
    public const int Width = 1080, Height = 1920;
    private const float Horizon = 1180, CentreX = Width / 2f, FigureX = 470;
    private static readonly SKPoint Sun = new(640, 1150);

    public static void Draw(SKCanvas canvas)
    {
        Sky(canvas);
        Clouds(canvas);
        SunGlow(canvas);
        Mountains(canvas);
        Lake(canvas);
        Birds(canvas);
        Hill(canvas);
        Figure(canvas);
        Finish(canvas);
    }

    private static void Sky(SKCanvas canvas)
    {
        using var paint = new SKPaint();
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Horizon),
            [new SKColor(0x17, 0x22, 0x4E), new SKColor(0x36, 0x3C, 0x7C), new SKColor(0x9A, 0x5C, 0x8E), new SKColor(0xEC, 0x86, 0x6C),
             new SKColor(0xFF, 0xB6, 0x72), new SKColor(0xFF, 0xD9, 0x9C)],
            [0, 0.3f, 0.56f, 0.76f, 0.9f, 1], SKShaderTileMode.Clamp);
        canvas.DrawRect(new SKRect(0, 0, Width, Horizon + 4), paint);
    }

    /// <summary>Soft clouds, each a row of overlapping puffs: a shadowed body with its underside lit by the low sun.</summary>
    private static void Clouds(SKCanvas canvas)
    {
        (float X, float Y, float W, float H)[] clouds =
        [
            (170, 330, 520, 90), (900, 240, 560, 100), (800, 530, 420, 70), (190, 690, 460, 64), (980, 780, 380, 50),
            (430, 900, 520, 44), (90, 980, 300, 36), (870, 1000, 360, 32),
        ];
        var random = new Random(3);
        foreach (var (x, y, w, h) in clouds)
        {
            var low = y / Horizon;
            var lit = new SKColor(0xFF, (byte)(150 + 60 * low), (byte)(120 + 40 * low));
            const int puffs = 6;
            for (var i = 0; i < puffs; i++)
            {
                var along = (i + 0.5f) / puffs - 0.5f;
                var r = h * (0.45f + 0.4f * (float)random.NextDouble()) * (1 - 0.9f * along * along * 2);
                var px = x + along * w * 0.85f;
                var py = y - r * 0.25f;
                using var body = Soft(r * 0.45f, Rgba(0x6A, 0x4C, 0x82, 0.5f - 0.15f * low));
                canvas.DrawOval(new SKPoint(px, py), new SKSize(r * 1.5f, r * 0.8f), body);
            }
            using var underside = Soft(h * 0.22f, lit.WithAlpha((byte)(130 + 90 * low)));
            canvas.DrawOval(new SKPoint(x + 10, y + h * 0.22f), new SKSize(w * 0.44f, h * 0.16f), underside);
        }
    }

    private static void SunGlow(SKCanvas canvas)
    {
        using var glow = new SKPaint { BlendMode = SKBlendMode.Screen };
        glow.Shader = SKShader.CreateRadialGradient(Sun, 980,
            [Rgba(255, 244, 214, 0.95f), Rgba(255, 190, 110, 0.55f), Rgba(255, 130, 90, 0.16f), Rgba(255, 120, 90, 0)],
            [0, 0.12f, 0.42f, 1], SKShaderTileMode.Clamp);
        canvas.DrawRect(new SKRect(0, 0, Width, Height), glow);
        using var disc = Soft(5, new SKColor(0xFF, 0xF8, 0xE4));
        canvas.DrawCircle(Sun, 74, disc);
    }

    private static void Mountains(SKCanvas canvas)
    {
        Ridge(canvas, 1096, 34, 0.0042f, 1.3f, new SKColor(0xC2, 0x73, 0x82), new SKColor(0xD8, 0x8A, 0x80), 1.5f);
        Ridge(canvas, 1140, 26, 0.0067f, 4.1f, new SKColor(0x7E, 0x4A, 0x70), new SKColor(0x95, 0x5A, 0x72), 1);
    }

    /// <summary>A range of hills standing on the horizon, its outline a sum of two slow waves.</summary>
    private static void Ridge(SKCanvas canvas, float level, float height, float frequency, float phase, SKColor top, SKColor foot, float sigma)
    {
        using var outline = Path(p =>
        {
            p.MoveTo(0, Horizon + 2);
            for (var x = 0f; x <= Width; x += 6)
                p.LineTo(x, level - height * (MathF.Sin(x * frequency + phase) + 0.45f * MathF.Sin(x * frequency * 2.7f + 2 * phase)));
            p.LineTo(Width, Horizon + 2);
            p.Close();
        });
        using var paint = Soft(sigma, top);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, level - 2 * height), new SKPoint(0, Horizon),
            [top, foot], SKShaderTileMode.Clamp);
        canvas.DrawPath(outline, paint);
    }

    /// <summary>Still water mirroring the sky, with the sun's path of light across it.</summary>
    private static void Lake(SKCanvas canvas)
    {
        var water = new SKRect(0, Horizon, Width, Height);
        using var paint = new SKPaint();
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, Horizon), new SKPoint(0, 1620),
            [new SKColor(0xE8, 0x98, 0x78), new SKColor(0x9A, 0x5E, 0x84), new SKColor(0x3E, 0x33, 0x62)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        canvas.DrawRect(water, paint);
        canvas.Save();
        canvas.ClipRect(water);
        using var path = Soft(26, Rgba(255, 222, 170, 0.75f));
        canvas.DrawOval(new SKPoint(CentreX, Horizon + 150), new SKSize(70, 190), path);
        // A few broad, uneven glints where the water moves; wide and irregular, so nothing repeats.
        var random = new Random(5);
        for (var i = 0; i < 14; i++)
        {
            var y = Horizon + 20 + 320 * (float)random.NextDouble();
            var half = 40 + 130 * (float)random.NextDouble() * (1 - (y - Horizon) / 420);
            var x = CentreX + (float)(random.NextDouble() - 0.5) * 120;
            using var glint = Soft(4, Rgba(255, 236, 200, 0.35f));
            canvas.DrawOval(new SKPoint(x, y), new SKSize(half, 3), glint);
        }
        canvas.Restore();
    }

    private static void Birds(SKCanvas canvas)
    {
        using var ink = Stroke(4, new SKColor(0x2A, 0x1E, 0x3A, 0xD8), 0.6f);
        foreach (var (x, y, s) in new[] { (250f, 600f, 1f), (318f, 640f, 0.8f), (210f, 668f, 0.65f) })
        {
            using var bird = Path(p =>
            {
                p.MoveTo(x - 22 * s, y - 6 * s);
                p.QuadTo(x - 10 * s, y - 10 * s, x, y + 2 * s);
                p.QuadTo(x + 10 * s, y - 10 * s, x + 22 * s, y - 6 * s);
            });
            canvas.DrawPath(bird, ink);
        }
    }

    private const float Crest = 1500;

    private static float HillTop(float x)
    {
        var d = (x - CentreX) / Width;
        return Crest + 420 * d * d + 30 * MathF.Sin(x * 0.006f + 0.4f);
    }

    /// <summary>The dark hill the figure stands on, its crest caught by the sun.</summary>
    private static void Hill(SKCanvas canvas)
    {
        using var outline = Path(p =>
        {
            p.MoveTo(0, Height);
            for (var x = 0f; x <= Width; x += 6) p.LineTo(x, HillTop(x));
            p.LineTo(Width, Height);
            p.Close();
        });
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, Crest), new SKPoint(0, Height),
            [new SKColor(0x24, 0x18, 0x2C), new SKColor(0x0E, 0x0A, 0x16)], SKShaderTileMode.Clamp);
        canvas.DrawPath(outline, paint);
        using var crest = Path(p =>
        {
            p.MoveTo(0, HillTop(0));
            for (var x = 6f; x <= Width; x += 6) p.LineTo(x, HillTop(x));
        });
        canvas.Save();
        canvas.ClipPath(outline);
        using var rim = Stroke(7, Rgba(255, 196, 130, 0.55f), 3);
        canvas.DrawPath(crest, rim);
        canvas.Restore();
    }

    /// <summary>The figure, arms up, hair blowing to the side: a warm halo behind, a dark body, a rim of sunlight on its edge.</summary>
    private static void Figure(SKCanvas canvas)
    {
        using var body = FigurePath();
        using var halo = Soft(26, Rgba(255, 210, 140, 0.6f));
        halo.BlendMode = SKBlendMode.Screen;
        canvas.DrawPath(body, halo);
        using var fill = Soft(0.8f, new SKColor(0x15, 0x0E, 0x1C));
        canvas.DrawPath(body, fill);
        canvas.Save();
        canvas.ClipPath(body, antialias: true);
        using var rim = Stroke(6, Rgba(255, 200, 140, 0.45f), 3);
        canvas.DrawPath(body, rim);
        canvas.Restore();
    }

    /// <summary>The figure's outline, drawn about the feet at unit scale and then enlarged, so proportions are easy to read.</summary>
    private static SKPath FigurePath()
    {
        // Coordinates from the point between the feet, y up negative; the figure is 300 units tall before scaling.
        var parts = new List<SKPath>();
        SKPath Limb(float width, params SKPoint[] points)
        {
            using var line = Path(p =>
            {
                p.MoveTo(points[0]);
                if (points.Length == 3) p.QuadTo(points[1], points[2]);
                else p.LineTo(points[1]);
            });
            using var stroke = Stroke(width, SKColors.Black);
            using var outline = new SKPathBuilder();
            stroke.GetFillPath(line, outline);
            return outline.Detach();
        }
        // Legs a little apart and tapering to the ankle, arms raised in a V with a bend at the elbow.
        foreach (var side in new[] { -1f, 1f })
        {
            parts.Add(Path(p =>
            {
                p.MoveTo(side * 2, -146);
                p.LineTo(side * 34, -146);
                p.QuadTo(side * 34, -80, side * 31, -12);
                p.LineTo(side * 17, -12);
                p.QuadTo(side * 10, -80, side * 2, -146);
                p.Close();
            }));
            parts.Add(Path(p => p.AddOval(new SKRect(side * 24 - 14, -16, side * 24 + 14, -2))));
            parts.Add(Limb(24, new(side * 31, -240), new(side * 58, -270)));
            parts.Add(Limb(19, new(side * 58, -270), new(side * 72, -322)));
            parts.Add(Path(p => p.AddOval(new SKRect(side * 74 - 10, -344, side * 74 + 10, -318))));
        }
        // A jacket from the shoulders, flaring a little at the hips.
        parts.Add(Path(p =>
        {
            p.MoveTo(-38, -248);
            p.QuadTo(0, -258, 38, -248);
            p.QuadTo(36, -200, 30, -190);
            p.QuadTo(40, -160, 38, -136);
            p.QuadTo(0, -128, -38, -136);
            p.QuadTo(-40, -160, -30, -190);
            p.QuadTo(-36, -200, -38, -248);
            p.Close();
        }));
        parts.Add(Path(p => p.AddOval(new SKRect(-11, -270, 11, -240))));
        parts.Add(Path(p => p.AddOval(new SKRect(-20, -304, 20, -258))));
        // A ponytail lifted by the wind, streaming out behind the head.
        var ponytail = Path(p => p.AddOval(new SKRect(-30, -8, 30, 8)));
        ponytail.Transform(SKMatrix.CreateRotationDegrees(16).PostConcat(SKMatrix.CreateTranslation(36, -286)));
        parts.Add(ponytail);
        var union = parts[0];
        foreach (var part in parts.Skip(1))
        {
            var joined = union.Op(part, SKPathOp.Union) ?? throw new InvalidOperationException("The figure's outline could not be joined.");
            union.Dispose();
            part.Dispose();
            union = joined;
        }
        union.Transform(SKMatrix.CreateScale(1.3f, 1.3f).PostConcat(SKMatrix.CreateTranslation(FigureX, HillTop(FigureX) + 8)));
        return union;
    }

    /// <summary>A gentle vignette and a warm lift of the shadows, as a phone's camera would give.</summary>
    private static void Finish(SKCanvas canvas)
    {
        using var vignette = new SKPaint();
        vignette.Shader = SKShader.CreateRadialGradient(new SKPoint(CentreX, Height * 0.55f), Height * 0.72f,
            [Rgba(0, 0, 0, 0), Rgba(0, 0, 0, 0), Rgba(10, 4, 20, 0.42f)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        canvas.DrawRect(new SKRect(0, 0, Width, Height), vignette);
    }
}
