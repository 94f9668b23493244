using static Velora.Authoring.Art.Falloff;

namespace Velora.Authoring.Art;

/// <summary>
/// The textures that are light rather than things: dots, glows, stars, streaks, rings and lines, each a field of
/// gaussian falloffs, white, so a tint colours them and additive blending makes them glow.
/// </summary>
internal static class LightArt
{
    /// <summary>The fade to the border, in pixels, of the round and streak lights.</summary>
    public const float SoftMargin = 3;

    /// <summary>A round dot with a flat core and a gaussian edge.</summary>
    public static ArtImage SoftDot(int size) => Radial(size, r => r < 0.32f ? 1 : Gaussian(r - 0.32f, 0.16f));

    /// <summary>A pure radial gaussian.</summary>
    public static ArtImage Glow(int size) => Radial(size, r => Gaussian(r, 0.3f));

    /// <summary>A sparkle: two tapering rays crossing in a bright core with a faint halo.</summary>
    public static ArtImage FourPointStar(int size) => Field(size, size, 4, (x, y) =>
    {
        float h = size / 2f, nx = x / h, ny = y / h, r = MathF.Sqrt(nx * nx + ny * ny);
        var rays = Screen(Ray(nx, ny, 1f, 0.7f), Ray(ny, nx, 1f, 0.7f));
        return Screen(rays, Screen(Gaussian(r, 0.07f), 0.35f * Gaussian(r, 0.2f)));
    });

    /// <summary>An out-of-focus light: a translucent disc, a little brighter towards its rim, with a soft edge.</summary>
    public static ArtImage BokehDisc(int size) => Radial(size, r =>
    {
        const float edge = 0.84f;
        var body = 0.3f + 0.1f * MathF.Min(r / edge, 1) + 0.28f * Gaussian(r - 0.8f, 0.04f);
        return body * (r <= edge ? 1 : Gaussian(r - edge, 0.035f));
    });

    /// <summary>A long horizontal flare, thickest and brightest in the middle.</summary>
    public static ArtImage LightStreak(int width, int height) => Field(width, height, SoftMargin, (x, y) =>
    {
        var along = MathF.Abs(x) / (width / 2f);
        var line = Gaussian(along, 0.36f) * Gaussian(y, 1.2f + 3.5f * (1 - along));
        return Screen(line, 0.8f * Gaussian(MathF.Sqrt(x * x + y * y), 6f));
    });

    /// <summary>A hot point: a small core, a halo and short rays.</summary>
    public static ArtImage Spark(int size) => Field(size, size, SoftMargin, (x, y) =>
    {
        float h = size / 2f, nx = x / h, ny = y / h, r = MathF.Sqrt(nx * nx + ny * ny);
        var rays = Screen(Ray(nx, ny, 0.8f, 0.5f), Ray(ny, nx, 0.8f, 0.5f));
        return Screen(0.7f * rays, Screen(Gaussian(r, 0.09f), 0.45f * Gaussian(r, 0.26f)));
    });

    /// <summary>Where <see cref="TrailStreak"/>'s head is, from its left edge, as a fraction of its width.</summary>
    public const float TrailHead = 0.9375f;

    /// <summary>A moving light's trail: a bright head on the right, thinning and fading to the left.</summary>
    public static ArtImage TrailStreak(int width, int height) => Field(width, height, SoftMargin, (x, y) =>
    {
        var head = (TrailHead - 0.5f) * width;
        var tail = -width / 2f + 8;
        var t = Math.Clamp((x - tail) / (head - tail), 0f, 1f);
        var strength = x <= head ? MathF.Pow(t, 1.8f) : Gaussian(x - head, 3f);
        var trail = strength * Gaussian(y, 0.8f + 4.2f * t);
        return Screen(trail, 0.9f * Gaussian(MathF.Sqrt((x - head) * (x - head) + y * y), 5f));
    });

    /// <summary>A thin bright ring at 80 % of the radius with a faint halo, for neon pulses.</summary>
    public static ArtImage ThinRing(int size) => Field(size, size, 4, (x, y) =>
    {
        var d = MathF.Abs(MathF.Sqrt(x * x + y * y) - 0.8f * size / 2);
        return Screen(Gaussian(d, 1.3f), 0.3f * Gaussian(d, 6f));
    });

    /// <summary>A thin horizontal line with rounded ends and a faint halo, for grids and scan lines.</summary>
    public static ArtImage LineSegment(int width, int height) => Field(width, height, 2, (x, y) =>
    {
        var end = width / 2f - 10;
        var d = ToSegment(x, y, -end, 0, end, 0);
        return Screen(Gaussian(d, 1.4f), 0.3f * Gaussian(d, 3f));
    });

    /// <summary>A glowing ember, a little taller than wide.</summary>
    public static ArtImage Ember(int size) => Field(size, size, 2, (x, y) =>
    {
        float h = size / 2f, nx = x / h, ny = y / (1.25f * h), r = MathF.Sqrt(nx * nx + ny * ny);
        return Screen(Gaussian(r, 0.12f), 0.5f * Gaussian(r, 0.3f));
    });

    /// <summary>A ray along <paramref name="along"/>, tapering to nothing at <paramref name="length"/> (fractions of the half-size).</summary>
    private static float Ray(float along, float across, float length, float strength)
    {
        var rest = MathF.Max(0, 1 - MathF.Abs(along) / length);
        return strength * rest * rest * Gaussian(across, 0.012f + 0.045f * rest);
    }

    private static ArtImage Radial(int size, Func<float, float> alphaAtRadius) => Field(size, size, SoftMargin, (x, y) =>
        alphaAtRadius(MathF.Sqrt(x * x + y * y) / (size / 2f)));

    /// <summary>A white field whose alpha fades to nothing over <paramref name="margin"/> pixels at the border.</summary>
    private static ArtImage Field(int width, int height, float margin, Func<float, float, float> alpha) =>
        ArtImage.FromField(width, height, (x, y) => (1, alpha(x, y) * Window(x, y, width, height, margin)));
}
