/*
 * Pairs each sticker name with a function that draws a new image on every call; nothing is drawn
 * until that function runs. A sticker method gives Cutout a silhouette as SVG path text and a
 * callback that paints the colours. Cutout maps the 100-unit square onto the pixels, lays down
 * shadow and white outline from the silhouette, then runs the callback on the same canvas, so both
 * use the same coordinates. The silhouette has to cover the painted shapes, because the outline
 * follows it and not the artwork.
 */
using SkiaSharp;

namespace Velora.Authoring.Art;

/// <summary>
/// The sticker library: bold, coloured cut-outs with a white outline and a soft shadow on a transparent
/// background, so each reads on a dark photo and on a bright one. Shapes are drawn on a 100-unit square (y down)
/// that fills the image less a margin for the outline and the shadow.
/// </summary>
public static class StickerArt
{
    public const int Size = 384;

    /// <summary>The outline's width in pixels: 4 to 6 at the sticker's size on a 720-wide picture.</summary>
    public const float OutlinePixels = 5;

    /// <summary>
    /// Percent of the image's side, not units of the drawing square: 7 gives 26.88 pixels at 384.
    /// Below the shape the shadow needs about 25 of them: 5 of offset, 5 of outline and some 15
    /// (three sigmas) of blur.
    /// </summary>
    private const float Margin = 7;
    /// <summary>
    /// Pixels per drawing unit: (384 - 53.76) / 100 = 3.3024. Dividing a pixel length by it gives
    /// units.
    /// </summary>
    private const float Unit = (Size - 2 * Margin * Size / 100f) / 100f;

    /// <summary>Every sticker by its file name, in library order.</summary>
    public static readonly IReadOnlyList<(string Name, Func<ArtImage> Paint)> All =
    [
        ("star", Star), ("heart", Heart), ("crown", Crown), ("sunglasses", Sunglasses), ("flame", Flame), ("music-note", MusicNote),
        ("lightning", Lightning), ("balloon", Balloon), ("speech-bubble", SpeechBubble), ("sparkle", Sparkle), ("smiley", Smiley), ("party-hat", PartyHat),
    ];

    private static ArtImage Star() => Cutout("M50 4 L62 36 L96 37 L69 58 L79 92 L50 72 L21 92 L31 58 L4 37 L38 36 Z", c =>
        Fill(c, "M50 4 L62 36 L96 37 L69 58 L79 92 L50 72 L21 92 L31 58 L4 37 L38 36 Z", Vertical(0xFFFFE066, 0xFFF5A300)));

    private static ArtImage Heart() => Cutout(HeartPath, c =>
    {
        Fill(c, HeartPath, Vertical(0xFFFF5A7A, 0xFFD0103A));
        Fill(c, "M24 22 Q30 16 37 20 Q30 22 27 30 Z", Solid(0xCCFFFFFF));
    });

    private const string HeartPath = "M50 92 C20 70 4 52 6 32 C8 14 26 6 38 12 C44 15 48 20 50 25 C52 20 56 15 62 12 C74 6 92 14 94 32 C96 52 80 70 50 92 Z";

    /// <summary>
    /// The 2-unit gap between crown and band is about 6.6 pixels; each side's outline grows 5 into
    /// it, so it closes as a white line.
    /// </summary>
    private static ArtImage Crown() => Cutout("M8 78 L4 26 L28 50 L50 12 L72 50 L96 26 L92 78 Z M8 80 L92 80 L92 92 L8 92 Z", c =>
    {
        Fill(c, "M8 78 L4 26 L28 50 L50 12 L72 50 L96 26 L92 78 Z", Vertical(0xFFFFE27A, 0xFFE0A000));
        Fill(c, "M8 80 L92 80 L92 92 L8 92 Z", Solid(0xFFC98A00));
        Circle(c, 50, 62, 7, 0xFFE0203A);
        Circle(c, 26, 66, 5, 0xFF2070E0);
        Circle(c, 74, 66, 5, 0xFF20B060);
    });

    private static ArtImage Sunglasses() => Cutout(
        "M4 34 L96 34 L96 42 L92 44 C90 64 78 70 66 70 C54 70 52 58 52 48 L48 48 C48 58 46 70 34 70 C22 70 10 64 8 44 L4 42 Z", c =>
    {
        Fill(c, "M4 34 L96 34 L96 42 L92 44 C90 64 78 70 66 70 C54 70 52 58 52 48 L48 48 C48 58 46 70 34 70 C22 70 10 64 8 44 L4 42 Z", Solid(0xFF1C1C24));
        Fill(c, "M14 42 L40 42 L26 60 C20 58 16 52 14 46 Z", Solid(0x55FFFFFF));
        // The left lens's glint moved 46 units to the right.
        Fill(c, "M60 42 L86 42 L72 60 C66 58 62 52 60 46 Z", Solid(0x55FFFFFF));
    });

    private static ArtImage Flame() => Cutout("M50 4 C60 24 82 34 82 60 C82 80 68 94 50 94 C32 94 18 80 18 62 C18 48 26 40 32 32 C34 44 40 48 44 48 C42 32 44 18 50 4 Z", c =>
    {
        Fill(c, "M50 4 C60 24 82 34 82 60 C82 80 68 94 50 94 C32 94 18 80 18 62 C18 48 26 40 32 32 C34 44 40 48 44 48 C42 32 44 18 50 4 Z", Vertical(0xFFFF8A20, 0xFFE8281C));
        // Vertical's gradient spans the whole square rather than the path, so this inner flame,
        // from y 44 to 90, shows only the middle and lower part of its blend.
        Fill(c, "M50 44 C56 56 68 62 66 76 C65 86 58 90 50 90 C42 90 35 85 35 76 C35 66 44 60 50 44 Z", Vertical(0xFFFFF6A0, 0xFFFFC030));
    });

    private static ArtImage MusicNote() => Cutout("M34 18 L86 6 L86 70 A14 11 0 1 1 76 60 L76 28 L44 35 L44 78 A14 11 0 1 1 34 68 Z", c =>
        Fill(c, "M34 18 L86 6 L86 70 A14 11 0 1 1 76 60 L76 28 L44 35 L44 78 A14 11 0 1 1 34 68 Z", Vertical(0xFF9A6BFF, 0xFF4A2AD0)));

    private static ArtImage Lightning() => Cutout("M58 4 L18 56 L44 56 L34 96 L82 38 L54 38 L66 4 Z", c =>
        Fill(c, "M58 4 L18 56 L44 56 L34 96 L82 38 L54 38 L66 4 Z", Vertical(0xFFFFF170, 0xFFFFB000)));

    private static ArtImage Balloon() => Cutout("M50 4 C72 4 84 22 84 40 C84 60 66 74 54 76 L58 82 L42 82 L46 76 C34 74 16 60 16 40 C16 22 28 4 50 4 Z M49 82 L51 82 L53 96 L47 96 Z", c =>
    {
        Fill(c, "M50 4 C72 4 84 22 84 40 C84 60 66 74 54 76 L58 82 L42 82 L46 76 C34 74 16 60 16 40 C16 22 28 4 50 4 Z", Vertical(0xFFFF6060, 0xFFC8102E));
        Fill(c, "M49 82 L51 82 L53 96 L47 96 Z", Solid(0xFF8A8A96));
        Fill(c, "M30 24 Q36 14 46 14 Q36 20 34 32 Z", Solid(0xBBFFFFFF));
    });

    private static ArtImage SpeechBubble() => Cutout("M14 10 L86 10 Q96 10 96 20 L96 62 Q96 72 86 72 L46 72 L24 92 L28 72 L14 72 Q4 72 4 62 L4 20 Q4 10 14 10 Z", c =>
    {
        Fill(c, "M14 10 L86 10 Q96 10 96 20 L96 62 Q96 72 86 72 L46 72 L24 92 L28 72 L14 72 Q4 72 4 62 L4 20 Q4 10 14 10 Z", Vertical(0xFF4FC8FF, 0xFF1A7BE0));
        foreach (var x in new[] { 30f, 50f, 70f }) Circle(c, x, 41, 7, 0xFFFFFFFF);
    });

    private static ArtImage Sparkle() => Cutout("M42 6 Q46 38 78 42 Q46 46 42 78 Q38 46 6 42 Q38 38 42 6 Z M80 58 Q82 72 96 74 Q82 76 80 90 Q78 76 64 74 Q78 72 80 58 Z", c =>
    {
        Fill(c, "M42 6 Q46 38 78 42 Q46 46 42 78 Q38 46 6 42 Q38 38 42 6 Z", Vertical(0xFFB8F4FF, 0xFF2EC4E8));
        Fill(c, "M80 58 Q82 72 96 74 Q82 76 80 90 Q78 76 64 74 Q78 72 80 58 Z", Vertical(0xFFFFF2A0, 0xFFFFC83A));
    });

    /// <summary>
    /// An SVG arc whose ends coincide draws nothing, so the circle stops at x 49.9, just short of
    /// its start at 50, and Z closes the gap. The centre is (50, 50) with radius 46.
    /// </summary>
    private static ArtImage Smiley() => Cutout("M50 4 A46 46 0 1 1 49.9 4 Z", c =>
    {
        Fill(c, "M50 4 A46 46 0 1 1 49.9 4 Z", Vertical(0xFFFFE45A, 0xFFFFB020));
        Fill(c, "M32 28 A6 9 0 1 1 31.9 28 Z M68 28 A6 9 0 1 1 67.9 28 Z", Solid(0xFF3A2410));
        Fill(c, "M24 56 Q50 86 76 56 Q74 54 70 56 Q50 74 30 56 Q26 54 24 56 Z", Solid(0xFF3A2410));
    });

    private static ArtImage PartyHat() => Cutout("M50 14 L84 90 L16 90 Z M50 2 A9 9 0 1 1 49.9 2 Z", c =>
    {
        Fill(c, "M50 14 L84 90 L16 90 Z", Solid(0xFFE8307A));
        // The stripes run the full width of the square and are cut to the hat by this clip. Each
        // climbs 14 units from left to right and is 10 thick: y = 34 goes from 34–44 down the left
        // edge to 20–30 down the right.
        using (var clip = SKPath.ParseSvgPathData("M50 14 L84 90 L16 90 Z"))
        {
            c.Save();
            c.ClipPath(clip, antialias: true);
            foreach (var y in new[] { 34f, 58f, 82f })
                Fill(c, $"M0 {y} L100 {y - 14} L100 {y - 4} L0 {y + 10} Z", Solid(0xFFFFD23A));
            // Lifts the clip before the pompom, which spans y 2 to 20 and would otherwise lose all
            // that lies outside the hat.
            c.Restore();
        }
        Circle(c, 50, 11, 9, 0xFF3AD0FF);
    });

    /// <summary>A shadow under the silhouette, then the silhouette grown by the outline in white, then the artwork.</summary>
    private static ArtImage Cutout(string silhouette, Action<SKCanvas> paint) => SkiaArt.Draw(Size, Size, canvas =>
    {
        // Translate comes before Scale so that the offset counts in pixels: (0, 0) lands at 26.88
        // and (100, 100) at 357.12.
        canvas.Translate(Margin * Size / 100f, Margin * Size / 100f);
        canvas.Scale(Unit);
        using var outline = SKPath.ParseSvgPathData(silhouette);
        // A stroke straddles its path, so only half its width shows outside; hence the doubling.
        // 10 / 3.3024 is about 3.03 units, leaving 5 pixels outside.
        var outlineUnits = 2 * OutlinePixels / Unit;
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90), Style = SKPaintStyle.StrokeAndFill, StrokeWidth = outlineUnits, StrokeJoin = SKStrokeJoin.Round })
        {
            // The canvas scale also applies to the blur and the offset below, so both are divided
            // by Unit to come out as 5 pixels.
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5 / Unit);
            canvas.Save();
            canvas.Translate(0, 5 / Unit);
            canvas.DrawPath(outline, shadow);
            canvas.Restore();
        }
        using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = outlineUnits, StrokeJoin = SKStrokeJoin.Round })
            canvas.DrawPath(outline, white);
        paint(canvas);
    });

    /// <summary>
    /// Takes ownership of the paint and disposes it after drawing, so pass a new one on each call.
    /// </summary>
    private static void Fill(SKCanvas canvas, string svg, SKPaint paint)
    {
        using (paint)
        using (var path = SKPath.ParseSvgPathData(svg))
            canvas.DrawPath(path, paint);
    }

    private static void Circle(SKCanvas canvas, float x, float y, float r, uint argb)
    {
        using var paint = Solid(argb);
        canvas.DrawCircle(x, y, r, paint);
    }

    /// <summary>
    /// The colour is 0xAARRGGBB and needs its alpha byte: 0x55FFFFFF is white at one third opacity.
    /// </summary>
    private static SKPaint Solid(uint argb) => new() { IsAntialias = true, Color = new SKColor(argb) };

    /// <summary>Lighter at the top, deeper at the bottom: the sticker looks lit from above.</summary>
    private static SKPaint Vertical(uint top, uint bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 100), [new SKColor(top), new SKColor(bottom)], SKShaderTileMode.Clamp),
    };
}
