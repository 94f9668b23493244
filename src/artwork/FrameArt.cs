using SkiaSharp;
using static Velora.Artwork.Picture;

namespace Velora.Artwork;

/// <summary>
/// The six frames: 684 px wide (the width the frame layer scales to) and 9:16 like the recording, with a clear
/// centre. Every border carries a soft dark shadow under it, so a light border still reads on a bright photo.
/// </summary>
internal static class FrameArt
{
    /// <summary>
    /// 684 / 9 × 16 = 1216, so the ratio is exact. Many offsets, spacings and loop limits below are
    /// plain pixels chosen for this size and do not follow a change here.
    /// </summary>
    public const int Width = 684, Height = 1216;

    /// <param name="font">The shipped font, for the film's edge print.</param>
    public static IReadOnlyList<(string Name, Action<SKCanvas> Draw)> All(SKTypeface font) =>
    [
        ("thin-gold", ThinGold),
        ("polaroid-white", PolaroidWhite),
        ("film-strip", canvas => FilmStrip(canvas, font)),
        ("neon-rim", NeonRim),
        ("floral-corners", FloralCorners),
        ("hearts", Hearts),
    ];

    private static readonly SKColor Shadow = Rgba(0, 0, 0, 0.45f);

    /// <summary>Two fine gold lines with a diamond and scroll at each corner.</summary>
    private static void ThinGold(SKCanvas canvas)
    {
        var gold = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width, Height),
            [new SKColor(0xFF, 0xE0, 0x8A), new SKColor(0xE0, 0x9A, 0x1E), new SKColor(0xFF, 0xD4, 0x5C), new SKColor(0xD0, 0x8A, 0x14)],
            [0, 0.35f, 0.65f, 1], SKShaderTileMode.Clamp);
        void Lines(SKPaint outer, SKPaint inner)
        {
            canvas.DrawRect(new SKRect(14, 14, Width - 14, Height - 14), outer);
            canvas.DrawRect(new SKRect(24, 24, Width - 24, Height - 24), inner);
            foreach (var (x, y, sx, sy) in Corners(14))
            {
                canvas.Save();
                canvas.Translate(x, y);
                canvas.Scale(1.4f * sx, 1.4f * sy);
                using var scroll = Path(p =>
                {
                    p.MoveTo(10, 46);
                    p.CubicTo(10, 26, 26, 10, 46, 10);
                    p.MoveTo(20, 62);
                    p.CubicTo(24, 36, 36, 24, 62, 20);
                });
                canvas.DrawPath(scroll, inner);
                using var diamond = Path(p =>
                {
                    p.MoveTo(0, -10);
                    p.LineTo(10, 0);
                    p.LineTo(0, 10);
                    p.LineTo(-10, 0);
                    p.Close();
                });
                using var fill = outer.Clone();
                fill.Style = SKPaintStyle.Fill;
                canvas.DrawPath(diamond, fill);
                canvas.DrawCircle(30, 30, 3.5f, fill);
                canvas.Restore();
            }
        }
        // The shadow is a deep amber: a grey one under gold reads as khaki on a bright photo.
        var amber = Rgba(0x6A, 0x3A, 0x00, 0.55f);
        using var outerShadow = Stroke(7, amber, 3);
        using var innerShadow = Stroke(4, amber, 3);
        Lines(outerShadow, innerShadow);
        using var outer = Stroke(3.5f, SKColors.White);
        outer.Shader = gold;
        using var inner = Stroke(1.6f, SKColors.White);
        inner.Shader = gold;
        Lines(outer, inner);
    }

    /// <summary>An instant-photo mount: a warm white card, wider at the foot, with two strips of tape at the top.</summary>
    private static void PolaroidWhite(SKCanvas canvas)
    {
        const float side = 26, top = 26, foot = 40;
        var window = new SKRect(side, top, Width - side, Height - foot);
        using var card = Path(p =>
        {
            p.AddRect(new SKRect(0, 0, Width, Height));
            // The window runs against the direction of the outer rectangle, so the windings cancel
            // to zero inside it and the fill leaves a hole. In the same direction they would add
            // up, and the card would cover the photo.
            p.AddRoundRect(window, 3, 3, SKPathDirection.CounterClockwise);
        });
        using var paper = Soft(0, SKColors.White);
        paper.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
            [new SKColor(0xFD, 0xFB, 0xF6), new SKColor(0xF1, 0xED, 0xE4)], SKShaderTileMode.Clamp);
        canvas.DrawPath(card, paper);
        // The photo sits a little below the card's surface: a soft shade along the window's inner edge.
        canvas.Save();
        // Half of the stroke falls outside the window; the clip drops that half, so the shade
        // darkens the photo's edge and not the card.
        canvas.ClipRect(window);
        using var inset = Stroke(6, Rgba(0, 0, 0, 0.35f), 4);
        canvas.DrawRoundRect(window, 3, 3, inset);
        canvas.Restore();
        using var edge = Stroke(1.5f, Rgba(0, 0, 0, 0.12f));
        // The inset is half the line's width, which keeps the whole line on the canvas.
        canvas.DrawRect(new SKRect(0.75f, 0.75f, Width - 0.75f, Height - 0.75f), edge);
        // The second strip mirrors the first: the same distance from its side and the opposite
        // angle. Each inner end rises past the top of the canvas and is cut there, while the outer
        // end comes down over the photo.
        foreach (var (x, angle) in new[] { (92f, -34f), (Width - 92f, 34f) })
        {
            canvas.Save();
            canvas.Translate(x, 24);
            canvas.RotateDegrees(angle);
            var strip = new SKRect(-58, -16, 58, 16);
            using var shade = Soft(3, Rgba(0, 0, 0, 0.18f));
            canvas.DrawRect(strip with { Top = strip.Top + 2, Bottom = strip.Bottom + 2 }, shade);
            using var tape = Soft(0.6f, Rgba(0xF6, 0xEE, 0xD2, 0.78f));
            canvas.DrawRect(strip, tape);
            canvas.Restore();
        }
    }

    /// <summary>Strips of dark film down both sides with their sprocket holes, and a thin rebate across top and foot.</summary>
    private static void FilmStrip(SKCanvas canvas, SKTypeface typeface)
    {
        const float strip = 38, rebate = 14;
        var film = new SKColor(0x16, 0x13, 0x12, 0xF2);
        using var body = Path(p =>
        {
            p.AddRect(new SKRect(0, 0, Width, Height));
            p.AddRoundRect(new SKRect(strip, rebate, Width - strip, Height - rebate), 6, 6, SKPathDirection.CounterClockwise);
        });
        using var shade = Soft(5, Shadow);
        canvas.DrawPath(body, shade);
        using var paint = Soft(0.5f, film);
        canvas.DrawPath(body, paint);
        // The holes are punched out of the film, so the photo shows through them.
        using var punch = Soft(0.5f, SKColors.Black);
        punch.BlendMode = SKBlendMode.DstOut;
        const float pitch = 38, holeH = 20, holeW = 14;
        for (var y = rebate + 12f; y + holeH < Height - rebate; y += pitch)
            foreach (var x in new[] { strip / 2, Width - strip / 2 })
                canvas.DrawRoundRect(new SKRect(x - holeW / 2, y, x + holeW / 2, y + holeH), 3, 3, punch);
        // A fine lit edge along the film and round each hole: the film itself is near black and would vanish on
        // a dark photo.
        using var edge = Stroke(1.6f, new SKColor(0xC8, 0xB8, 0xA8, 0xC0));
        canvas.DrawRoundRect(new SKRect(strip, rebate, Width - strip, Height - rebate), 6, 6, edge);
        canvas.DrawRect(new SKRect(1, 1, Width - 1, Height - 1), edge);
        using var holeRim = Stroke(1.4f, new SKColor(0xE8, 0xDC, 0xD0, 0xB0));
        for (var y = rebate + 12f; y + holeH < Height - rebate; y += pitch)
            foreach (var x in new[] { strip / 2, Width - strip / 2 })
                canvas.DrawRoundRect(new SKRect(x - holeW / 2, y, x + holeW / 2, y + holeH), 3, 3, holeRim);
        // Edge print in the film's orange, like the frame numbers on a negative.
        using var font = new SKFont(typeface, 12);
        using var ink = Soft(0, new SKColor(0xE8, 0x9A, 0x3A, 0xD0));
        for (var n = 0; n < 6; n++)
        {
            canvas.Save();
            var y = 120 + n * 190f;
            canvas.Translate(strip - 3, y);
            canvas.RotateDegrees(90);
            canvas.DrawText($"{12 + n}  ▸  {12 + n}A", 0, 0, SKTextAlign.Left, font, ink);
            canvas.Restore();
        }
    }

    /// <summary>A rounded rim of light from magenta to cyan: a sharp core over a wide soft glow, on a dark halo.</summary>
    private static void NeonRim(SKCanvas canvas)
    {
        var rim = new SKRect(20, 20, Width - 20, Height - 20);
        using var dark = Stroke(16, Rgba(0, 0, 0, 0.5f), 8);
        canvas.DrawRoundRect(rim, 34, 34, dark);
        // The sweep begins and ends at the same angle, so its first and last colours must be equal
        // or a hard seam would show on the right side.
        var colours = SKShader.CreateSweepGradient(new SKPoint(Width / 2f, Height / 2f),
            [new SKColor(0xFF, 0x2D, 0xD4), new SKColor(0x8A, 0x4D, 0xFF), new SKColor(0x22, 0xE6, 0xFF), new SKColor(0x7C, 0xFF, 0x6B),
             new SKColor(0x22, 0xE6, 0xFF), new SKColor(0xFF, 0x2D, 0xD4)],
            [0, 0.2f, 0.45f, 0.6f, 0.78f, 1]);
        // Widest and faintest first, so each narrower, stronger pass stays crisp on top. The
        // shader supplies the colour and the white gives only its alpha.
        foreach (var (width, sigma, alpha) in new[] { (18f, 12f, 0.55f), (8f, 4f, 0.8f), (3.2f, 0f, 1f) })
        {
            using var glow = Stroke(width, Rgba(255, 255, 255, alpha), sigma);
            glow.Shader = colours;
            canvas.DrawRoundRect(rim, 34, 34, glow);
        }
        using var core = Stroke(1.2f, Rgba(255, 255, 255, 0.85f));
        canvas.DrawRoundRect(rim, 34, 34, core);
        // The offset of 34 equals the rim's corner radius, so the dots sit where each curve meets
        // the straight sides: (54, 20) and (20, 54) at the top left.
        foreach (var (x, y, _, _) in Corners(20))
        {
            using var dot = Soft(5, Rgba(255, 255, 255, 0.9f));
            canvas.DrawCircle(x + (x < Width / 2 ? 34 : -34), y, 4, dot);
            canvas.DrawCircle(x, y + (y < Height / 2 ? 34 : -34), 4, dot);
        }
    }

    /// <summary>A fine blush line with a spray of roses, buds and leaves over each corner.</summary>
    private static void FloralCorners(SKCanvas canvas)
    {
        using var lineShadow = Stroke(4, Shadow, 2.5f);
        canvas.DrawRoundRect(new SKRect(18, 18, Width - 18, Height - 18), 10, 10, lineShadow);
        using var line = Stroke(2, new SKColor(0xFF, 0xE4, 0xEA));
        canvas.DrawRoundRect(new SKRect(18, 18, Width - 18, Height - 18), 10, 10, line);
        foreach (var (x, y, sx, sy) in Corners(18))
        {
            canvas.Save();
            canvas.Translate(x, y);
            canvas.Scale(1.6f * sx, 1.6f * sy);
            // Leaves go first so that the blooms cover their inner ends. Positions are in the
            // corner's own units, enlarged 1.6 times and mirrored with it.
            Leaf(canvas, 70, 8, 20);
            Leaf(canvas, 8, 72, 70);
            Leaf(canvas, 96, 30, -10);
            Leaf(canvas, 34, 98, 100);
            Flower(canvas, 22, 22, 24, new SKColor(0xF4, 0x8F, 0xB1));
            Flower(canvas, 66, 26, 14, new SKColor(0xFF, 0xD1, 0xDC));
            Flower(canvas, 24, 66, 14, new SKColor(0xFF, 0xD1, 0xDC));
            Flower(canvas, 104, 10, 8, new SKColor(0xFF, 0xF2, 0xF5));
            Flower(canvas, 10, 104, 8, new SKColor(0xFF, 0xF2, 0xF5));
            canvas.Restore();
        }
    }

    /// <summary>
    /// Draws a shadow disc, five overlapping petals and a yellow centre that hides where the petals
    /// meet. Everything scales with the radius: at 24, petals of radius 13.2 sit 11.5 out and reach
    /// about 24.7, just inside the 25.2 of the shadow before its blur.
    /// </summary>
    private static void Flower(SKCanvas canvas, float x, float y, float radius, SKColor colour)
    {
        using var shade = Soft(radius * 0.25f, Rgba(0, 0, 0, 0.35f));
        canvas.DrawCircle(x + 1.5f, y + 2.5f, radius * 1.05f, shade);
        for (var k = 0; k < 5; k++)
        {
            // Petals are 72° apart, and the quarter turn taken off makes the first point straight
            // up.
            var a = k * MathF.Tau / 5 - MathF.PI / 2;
            using var petal = Soft(0.6f, colour);
            // The gradient is centred on the flower, not on the petal, so all five petals pale
            // outwards together.
            petal.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius * 1.1f,
                [colour.WithAlpha(255), Lighter(colour)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(x + MathF.Cos(a) * radius * 0.48f, y + MathF.Sin(a) * radius * 0.48f, radius * 0.55f, petal);
        }
        using var heart = Soft(radius * 0.08f, new SKColor(0xFF, 0xD8, 0x6A));
        canvas.DrawCircle(x, y, radius * 0.24f, heart);
    }

    /// <summary>
    /// Draws the leaf along the x axis about its middle, then turns it by the angle in degrees. A
    /// curve reaches only half way to its control point, so controls at ±9 give a leaf 32 long and
    /// 9 wide.
    /// </summary>
    private static void Leaf(SKCanvas canvas, float x, float y, float angle)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(angle);
        using var shape = Path(p =>
        {
            p.MoveTo(-16, 0);
            p.QuadTo(0, -9, 16, 0);
            p.QuadTo(0, 9, -16, 0);
            p.Close();
        });
        using var shade = Soft(2, Rgba(0, 0, 0, 0.35f));
        // The inner save confines the shadow's shift; without it the leaf and its vein would move
        // too.
        canvas.Save();
        canvas.Translate(1, 2);
        canvas.DrawPath(shape, shade);
        canvas.Restore();
        using var paint = Soft(0.5f, new SKColor(0x6F, 0xB0, 0x7A));
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, -8), new SKPoint(0, 8),
            [new SKColor(0x9C, 0xD6, 0x9A), new SKColor(0x4F, 0x8F, 0x5E)], SKShaderTileMode.Clamp);
        canvas.DrawPath(shape, paint);
        using var vein = Stroke(1, Rgba(0xE8, 0xFF, 0xE4, 0.6f));
        canvas.DrawLine(-13, 0, 13, 0, vein);
        canvas.Restore();
    }

    /// <summary>A rose line around the photo, a big heart over each corner and small ones spaced along the sides.</summary>
    private static void Hearts(SKCanvas canvas)
    {
        var rose = new SKColor(0xF2, 0x3B, 0x6A);
        var rect = new SKRect(22, 22, Width - 22, Height - 22);
        using var lineShadow = Stroke(6, Shadow, 3);
        canvas.DrawRoundRect(rect, 14, 14, lineShadow);
        using var line = Stroke(3, new SKColor(0xFF, 0x8F, 0xAE));
        canvas.DrawRoundRect(rect, 14, 14, line);
        // Far enough in that the whole heart and its shadow stay on the frame.
        foreach (var (x, y, _, _) in Corners(44)) Heart(canvas, x, y, 30, rose);
        for (var y = 150f; y < Height - 100; y += 150)
        {
            Heart(canvas, rect.Left, y, 11, new SKColor(0xFF, 0x9E, 0xBB));
            Heart(canvas, rect.Right, y, 11, new SKColor(0xFF, 0x9E, 0xBB));
        }
        for (var x = 140f; x < Width - 100; x += 135)
        {
            Heart(canvas, x, rect.Top, 11, new SKColor(0xFF, 0x9E, 0xBB));
            Heart(canvas, x, rect.Bottom, 11, new SKColor(0xFF, 0x9E, 0xBB));
        }
    }

    public static void Heart(SKCanvas canvas, float x, float y, float radius, SKColor colour)
    {
        // HeartPath returns a new path that its caller must dispose. The one path serves shadow,
        // fill and rim, so the three cannot drift apart.
        using var shape = HeartPath(x, y, radius);
        using var shade = Soft(radius * 0.2f, Rgba(0, 0, 0, 0.45f));
        canvas.Save();
        canvas.Translate(radius * 0.06f, radius * 0.12f);
        canvas.DrawPath(shape, shade);
        canvas.Restore();
        using var paint = Soft(0.6f, colour);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(x - radius * 0.3f, y - radius * 0.35f), radius * 1.5f,
            [Lighter(colour), colour], SKShaderTileMode.Clamp);
        canvas.DrawPath(shape, paint);
        // The floor keeps the rim visible on small hearts: radius 11 would give 0.99 and gets 1.2,
        // while radius 30 gives 2.7.
        using var rim = Stroke(Math.Max(1.2f, radius * 0.09f), Rgba(255, 255, 255, 0.9f));
        canvas.DrawPath(shape, rim);
    }

    /// <summary>A heart centred on (x, y), <paramref name="radius"/> from its centre to its sides.</summary>
    public static SKPath HeartPath(float x, float y, float radius) => Path(p =>
    {
        float r = radius;
        p.MoveTo(x, y + 0.95f * r);
        // From the foot the outline climbs the left side to the notch, and the right half mirrors
        // it point for point, so change both halves together. The control points beside each
        // widest point share its x, which keeps the sides smooth. With r = 30 the sides are 30
        // out, the notch 16.5 above the centre and the foot 28.5 below.
        p.CubicTo(x - 0.45f * r, y + 0.6f * r, x - 1.0f * r, y + 0.2f * r, x - 1.0f * r, y - 0.3f * r);
        p.CubicTo(x - 1.0f * r, y - 0.75f * r, x - 0.6f * r, y - 0.95f * r, x - 0.45f * r, y - 0.95f * r);
        p.CubicTo(x - 0.2f * r, y - 0.95f * r, x - 0.05f * r, y - 0.8f * r, x, y - 0.55f * r);
        p.CubicTo(x + 0.05f * r, y - 0.8f * r, x + 0.2f * r, y - 0.95f * r, x + 0.45f * r, y - 0.95f * r);
        p.CubicTo(x + 0.6f * r, y - 0.95f * r, x + 1.0f * r, y - 0.75f * r, x + 1.0f * r, y - 0.3f * r);
        p.CubicTo(x + 1.0f * r, y + 0.2f * r, x + 0.45f * r, y + 0.6f * r, x, y + 0.95f * r);
        p.Close();
    });

    /// <summary>
    /// Moves each channel half way to white, rounding down, and keeps the alpha: 0x8F (143) becomes
    /// 143 + 56 = 199. The result cannot pass 255, so the casts lose nothing.
    /// </summary>
    private static SKColor Lighter(SKColor c) =>
        new((byte)(c.Red + (255 - c.Red) / 2), (byte)(c.Green + (255 - c.Green) / 2), (byte)(c.Blue + (255 - c.Blue) / 2), c.Alpha);

    /// <summary>The four corners at <paramref name="inset"/>, each with the mirroring that turns the top-left ornament to face it.</summary>
    private static (float X, float Y, float Sx, float Sy)[] Corners(float inset) =>
    [
        (inset, inset, 1, 1),
        (Width - inset, inset, -1, 1),
        (inset, Height - inset, 1, -1),
        (Width - inset, Height - inset, -1, -1),
    ];
}
