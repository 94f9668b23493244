using SkiaSharp;
using static Velora.Artwork.Picture;

namespace Velora.Artwork;

/// <summary>
/// The six overlays: 720×1280 like the recording, mostly clear, their weight at the edges and corners so the
/// middle of the photo stays free. Each is drawn from a fixed seed, so it comes out the same every time.
/// </summary>
internal static class OverlayArt
{
    public const int Width = 720, Height = 1280;

    public static readonly IReadOnlyList<(string Name, Action<SKCanvas> Draw)> All =
    [
        ("light-leak", LightLeak),
        ("bokeh", Bokeh),
        ("film-grain", FilmGrain),
        ("rain", Rain),
        ("snow", Snow),
        ("sparkle", Sparkle),
    ];

    /// <summary>Warm light spilling in at the top left, a fainter rose echo at the bottom right.</summary>
    private static void LightLeak(SKCanvas canvas)
    {
        Spill(canvas, -60, -40, 620, [Rgba(255, 160, 60, 0.75f), Rgba(255, 90, 40, 0.45f), Rgba(255, 60, 80, 0)], [0, 0.45f, 1]);
        Spill(canvas, 120, -80, 300, [Rgba(255, 236, 190, 0.6f), Rgba(255, 200, 120, 0)], [0, 1]);
        Spill(canvas, Width + 40, Height + 60, 520, [Rgba(255, 70, 120, 0.5f), Rgba(255, 120, 60, 0.2f), Rgba(255, 120, 60, 0)], [0, 0.5f, 1]);
        // A soft diagonal streak, as when light crosses the lens.
        canvas.Save();
        canvas.RotateDegrees(-35, 0, 0);
        using var streak = Soft(40, Rgba(255, 190, 120, 0.22f));
        canvas.DrawOval(new SKPoint(260, 420), new SKSize(420, 46), streak);
        canvas.Restore();
    }

    private static void Spill(SKCanvas canvas, float x, float y, float radius, SKColor[] colours, float[] stops)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius, colours, stops, SKShaderTileMode.Clamp);
        canvas.DrawRect(new SKRect(0, 0, Width, Height), paint);
    }

    /// <summary>Out-of-focus discs of warm and cool light, larger towards the corners, strong enough to read over a busy photo.</summary>
    private static void Bokeh(SKCanvas canvas)
    {
        var random = new Random(7);
        SKColor[] tints = [new(255, 214, 140), new(255, 170, 190), new(160, 220, 255), new(255, 240, 220)];
        for (var i = 0; i < 70; i++)
        {
            var (x, y) = AtTheEdges(random, 0.34f);
            var corner = EdgeWeight(x, y);
            var radius = 14 + 60 * corner * (float)random.NextDouble() + 10 * (float)random.NextDouble();
            var tint = tints[random.Next(tints.Length)];
            var alpha = 0.3f + 0.3f * (float)random.NextDouble();
            using var disc = Soft(radius * 0.06f, tint.WithAlpha((byte)(alpha * 255)));
            disc.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius,
                [tint.WithAlpha((byte)(alpha * 150)), tint.WithAlpha((byte)(alpha * 200)), tint.WithAlpha((byte)(alpha * 255))],
                [0, 0.8f, 1], SKShaderTileMode.Clamp);
            canvas.DrawCircle(x, y, radius, disc);
        }
    }

    /// <summary>Film grain in soft clumps of two to three pixels, with a faint darkening towards the corners.</summary>
    private static void FilmGrain(SKCanvas canvas)
    {
        var random = new Random(11);
        using var light = Soft(0.7f, Rgba(255, 255, 255, 0.09f));
        using var dark = Soft(0.7f, Rgba(0, 0, 0, 0.12f));
        for (var i = 0; i < 20000; i++)
        {
            float x = (float)random.NextDouble() * Width, y = (float)random.NextDouble() * Height;
            canvas.DrawCircle(x, y, 0.8f + 0.8f * (float)random.NextDouble(), random.Next(2) == 0 ? light : dark);
        }
        using var vignette = new SKPaint();
        vignette.Shader = SKShader.CreateRadialGradient(new SKPoint(Width / 2f, Height / 2f), Height * 0.62f,
            [Rgba(0, 0, 0, 0), Rgba(0, 0, 0, 0), Rgba(0, 0, 0, 0.38f)], [0, 0.62f, 1], SKShaderTileMode.Clamp);
        canvas.DrawRect(new SKRect(0, 0, Width, Height), vignette);
        // A few hairs and specks of dust, as on a projected print.
        using var hair = Stroke(1.2f, Rgba(255, 255, 255, 0.35f), 0.4f);
        hair.Style = SKPaintStyle.Stroke;
        foreach (var (x, y) in new[] { (96f, 210f), (610f, 1040f), (560f, 160f) })
        {
            using var path = Path(p =>
            {
                p.MoveTo(x, y);
                p.CubicTo(x + 18, y + 10, x + 4, y + 30, x + 26, y + 44);
            });
            canvas.DrawPath(path, hair);
        }
    }

    /// <summary>Streaks of rain slanting down to the right, a few long bright ones near the viewer, and drops on the lens.</summary>
    private static void Rain(SKCanvas canvas)
    {
        var random = new Random(23);
        const float slant = 0.18f;
        for (var i = 0; i < 420; i++)
        {
            var near = random.NextDouble() < 0.12;
            float x = (float)random.NextDouble() * (Width + 200) - 100, y = (float)random.NextDouble() * Height;
            var length = near ? 90 + 90 * (float)random.NextDouble() : 26 + 40 * (float)random.NextDouble();
            // Keep the photo's middle lighter: streaks there are fewer and fainter.
            var middle = 1 - EdgeWeight(x, y);
            if (middle > 0.65f && random.NextDouble() < 0.6) continue;
            var alpha = (near ? 0.55f : 0.38f) * (1 - 0.5f * middle);
            // Pale blue rather than white: a white streak vanishes on a bright photo, a blue one reads on both.
            using var streak = Stroke(near ? 3f : 1.8f, Rgba(170, 205, 255, alpha), near ? 0.9f : 0.4f);
            streak.Shader = SKShader.CreateLinearGradient(new SKPoint(x, y), new SKPoint(x + slant * length, y + length),
                [Rgba(170, 205, 255, 0), Rgba(185, 215, 255, alpha)], SKShaderTileMode.Clamp);
            canvas.DrawLine(x, y, x + slant * length, y + length, streak);
        }
        for (var i = 0; i < 26; i++)
        {
            var (x, y) = AtTheEdges(random, 0.3f);
            var r = 4 + 9 * (float)random.NextDouble();
            // The drop's shadow is the water's blue: a grey one is a smudge on a bright photo.
            using var shade = Soft(r * 0.4f, Rgba(40, 95, 180, 0.26f));
            canvas.DrawCircle(x + r * 0.2f, y + r * 0.35f, r, shade);
            using var drop = Soft(0.8f, Rgba(255, 255, 255, 0.18f));
            canvas.DrawCircle(x, y, r, drop);
            using var glint = Soft(r * 0.15f, Rgba(255, 255, 255, 0.7f));
            canvas.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.22f, glint);
        }
    }

    /// <summary>Snowflakes: small sharp ones far away, large soft ones close by, thicker towards the top and the sides.</summary>
    private static void Snow(SKCanvas canvas)
    {
        var random = new Random(31);
        for (var i = 0; i < 260; i++)
        {
            var (x, y) = AtTheEdges(random, 0.22f);
            var depth = (float)random.NextDouble();
            var r = 1.6f + 7f * depth * depth;
            // A cool blue rim, so a flake reads on white as snow in shade rather than as a grey blob.
            using var rim = Soft(r * 0.5f + 0.6f, Rgba(70, 125, 210, 0.3f));
            canvas.DrawCircle(x, y, r * 1.15f, rim);
            using var flake = Soft(r * (0.15f + 0.55f * depth), Rgba(255, 255, 255, 0.55f + 0.35f * (1 - depth)));
            canvas.DrawCircle(x, y, r, flake);
        }
    }

    /// <summary>Four-pointed gold and white sparkles with their glow, clustered around the corners.</summary>
    private static void Sparkle(SKCanvas canvas)
    {
        var random = new Random(43);
        for (var i = 0; i < 46; i++)
        {
            var (x, y) = AtTheEdges(random, 0.3f);
            var size = 6 + 26 * EdgeWeight(x, y) * (float)random.NextDouble() + 4 * (float)random.NextDouble();
            var tint = random.Next(3) == 0 ? new SKColor(255, 255, 255) : new SKColor(255, 222, 150);
            Star(canvas, x, y, size, tint, random.Next(2) == 0 ? 0 : 45 * (float)random.NextDouble());
        }
    }

    public static void Star(SKCanvas canvas, float x, float y, float size, SKColor tint, float angle)
    {
        using var halo = Soft(size * 0.5f, Rgba(0, 0, 0, 0.28f));
        canvas.DrawCircle(x, y, size * 0.55f, halo);
        using var glow = Soft(size * 0.45f, tint.WithAlpha(120));
        canvas.DrawCircle(x, y, size * 0.5f, glow);
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(angle);
        using var star = SparklePath(size, size * 0.13f);
        using var paint = Soft(0.5f, tint);
        canvas.DrawPath(star, paint);
        using var core = Soft(size * 0.08f, SKColors.White);
        canvas.DrawCircle(0, 0, size * 0.14f, core);
        canvas.Restore();
    }

    /// <summary>A random point biased away from the middle: points in the central oval are drawn again, mostly.</summary>
    private static (float X, float Y) AtTheEdges(Random random, float keepInMiddle)
    {
        while (true)
        {
            float x = (float)random.NextDouble() * Width, y = (float)random.NextDouble() * Height;
            if (EdgeWeight(x, y) > 0.35f || random.NextDouble() < keepInMiddle) return (x, y);
        }
    }

    /// <summary>0 at the centre of the picture, 1 at its corners.</summary>
    private static float EdgeWeight(float x, float y)
    {
        float dx = (x - Width / 2f) / (Width / 2f), dy = (y - Height / 2f) / (Height / 2f);
        return Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2), 0, 1);
    }
}
