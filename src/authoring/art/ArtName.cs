namespace Velora.Authoring.Art;

/// <summary>The effect textures our code draws; see <see cref="ArtCatalogue"/> for each one's size and pivot.</summary>
public enum ArtName
{
    SoftDot,
    Glow,
    FourPointStar,
    BokehDisc,
    LightStreak,
    HeartFilled,
    HeartOutline,
    Petal,
    ConfettiRectangle,
    StreamerRibbon,
    Balloon,
    Star,
    Spark,
    TrailStreak,
    Lantern,
    ThinRing,
    LineSegment,
    Bar,
    SmokePuff,
    Ember,
    // Lights over a soft dark halo, drawn with alpha blending, so they read on bright photos too.
    SoftDotHalo,
    FourPointStarHalo,
    SparkHalo,
    EmberHalo,
    ThinRingHalo,
    BokehDiscHalo,
    GlitterFlake,
    // Birthday candles: the candle takes its tint, the flame keeps its own colours.
    Candle,
    CandleFlame,
    // A burnt-paper flake with a glowing rim, for falling ash.
    AshFlake,
}
