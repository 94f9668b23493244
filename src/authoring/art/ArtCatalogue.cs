using System.Numerics;

namespace Velora.Authoring.Art;

/// <summary>How an effect texture is laid out as a sprite: its pixel size, pixels per scene unit and pivot.</summary>
/// <param name="Pivot">From the bottom-left corner as a fraction of the size, as <c>Sprite.Pivot</c>.</param>
public sealed record ArtLayout(int Width, int Height, float PixelsPerUnit, Vector2 Pivot);

/// <summary>
/// Every effect texture's size, sprite layout and painter. Textures are drawn at twice their intended size on a
/// 720×1280 recording (100 pixels per unit there), so most have 200 pixels per unit: at scale 1 a sprite shows at
/// its intended size, and callers scale from there. The large soft smoke is drawn at its on-screen size (100 pixels
/// per unit), since twice as many pixels would add nothing to a blur. Sides are powers of two up to 256 and the
/// pivot is the centre, except where a shape has a natural anchor:
/// the bar stands on its foot, the trail hangs behind its head (pointing +x), the balloon turns about its body.
/// </summary>
public static class ArtCatalogue
{
    private const float TwiceSize = 200, OnScreenSize = 100;

    public static ArtLayout Layout(ArtName name) => Entry(name).Layout;

    /// <summary>Paints the texture afresh (the same pixels every time).</summary>
    public static ArtImage Paint(ArtName name)
    {
        var (layout, paint) = Entry(name);
        return paint(layout.Width, layout.Height);
    }

    private static (ArtLayout Layout, Func<int, int, ArtImage> Paint) Entry(ArtName name) => name switch
    {
        // Sizes on screen at scale 1, at 720×1280: soft dot 32 px, glow 128, four-point star 64, bokeh 128.
        ArtName.SoftDot => Square(64, LightArt.SoftDot),
        ArtName.Glow => Square(256, LightArt.Glow),
        ArtName.FourPointStar => Square(128, LightArt.FourPointStar),
        ArtName.BokehDisc => Square(256, LightArt.BokehDisc),
        ArtName.LightStreak => Sized(256, 32, LightArt.LightStreak),
        // Hearts 64 px, petal 32, confetti 16×32, streamer 32×128, balloon 64×128 with its string, star 64.
        ArtName.HeartFilled => Square(128, ShapeArt.HeartFilled),
        ArtName.HeartOutline => Square(128, ShapeArt.HeartOutline),
        ArtName.Petal => Square(64, ShapeArt.Petal),
        ArtName.ConfettiRectangle => Sized(32, 64, ShapeArt.ConfettiRectangle),
        ArtName.StreamerRibbon => Sized(64, 256, ShapeArt.StreamerRibbon),
        ArtName.Balloon => Sized(128, 256, ShapeArt.Balloon, pivot: new Vector2(0.5f, 1 - ShapeArt.BalloonBodyCentre)),
        ArtName.Star => Square(128, ShapeArt.Star),
        // Spark 32 px, trail 128×16, lantern 64, ring 128, line 128×8, bar 16×64, smoke 256, ember 16.
        ArtName.Spark => Square(64, LightArt.Spark),
        ArtName.TrailStreak => Sized(256, 32, LightArt.TrailStreak, pivot: new Vector2(LightArt.TrailHead, 0.5f)),
        ArtName.Lantern => Square(128, ShapeArt.Lantern),
        ArtName.ThinRing => Square(256, LightArt.ThinRing),
        ArtName.LineSegment => Sized(256, 16, LightArt.LineSegment),
        ArtName.Bar => Sized(32, 128, ShapeArt.Bar, pivot: new Vector2(0.5f, ShapeArt.BarFoot / 128f)),
        ArtName.SmokePuff => Square(256, SmokeArt.SmokePuff, OnScreenSize),
        ArtName.Ember => Square(32, LightArt.Ember),
        // The same lights in the middle 62.5 % of the side, in a dark halo that fills the rest.
        ArtName.SoftDotHalo => Square(64, size => DarkHalo.Under(LightArt.SoftDot, size, 1f)),
        ArtName.FourPointStarHalo => Square(128, size => DarkHalo.Under(LightArt.FourPointStar, size, 0.55f)),
        ArtName.SparkHalo => Square(64, size => DarkHalo.Under(LightArt.Spark, size, 0.55f)),
        ArtName.EmberHalo => Square(32, size => DarkHalo.Under(LightArt.Ember, size, 0.7f)),
        ArtName.ThinRingHalo => Square(256, size => DarkHalo.Under(LightArt.ThinRing, size, 0.55f)),
        ArtName.BokehDiscHalo => Square(256, size => DarkHalo.Under(LightArt.BokehDisc, size, 0.55f)),
        // A glitter flake 32 px across.
        ArtName.GlitterFlake => Square(64, GlitterArt.GlitterFlake),
        // Candle 32×128 px on screen, its flame 32×64.
        ArtName.Candle => Sized(64, 256, CandleArt.Candle),
        ArtName.CandleFlame => Sized(64, 128, CandleArt.Flame),
        // Ash flake 32 px.
        ArtName.AshFlake => Square(64, AshArt.AshFlake),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No such effect texture."),
    };

    private static (ArtLayout, Func<int, int, ArtImage>) Square(int size, Func<int, ArtImage> paint, float pixelsPerUnit = TwiceSize) =>
        (new ArtLayout(size, size, pixelsPerUnit, new Vector2(0.5f, 0.5f)), (width, _) => paint(width));

    private static (ArtLayout, Func<int, int, ArtImage>) Sized(int width, int height, Func<int, int, ArtImage> paint, Vector2? pivot = null) =>
        (new ArtLayout(width, height, TwiceSize, pivot ?? new Vector2(0.5f, 0.5f)), paint);
}
