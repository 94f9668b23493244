using static Velora.Authoring.Art.Falloff;

namespace Velora.Authoring.Art;

/// <summary>
/// A smoke puff: layered value noise under a radial gaussian mask. The noise hashes its lattice from a fixed seed,
/// so the puff is the same on every run and every machine.
/// </summary>
internal static class SmokeArt
{
    private const uint Seed = 0x5EED_0D1Eu;
    private const int Octaves = 4;
    private const float Reach = 0.95f;

    // Each layer is turned by this much against the one before, so the lattice's squares do not line up and show.
    private static readonly float TurnCos = MathF.Cos(0.65f), TurnSin = MathF.Sin(0.65f);

    public static ArtImage SmokePuff(int size) => ArtImage.FromField(size, size, (x, y) =>
    {
        var h = size / 2f;
        float nx = x / h, ny = y / h, r = MathF.Sqrt(nx * nx + ny * ny);
        // Nothing reaches past the inscribed circle, so the square never shows (and the corners need no noise).
        if (r >= Reach) return (0.875f, 0);
        // Cells a fifth of the image across at the coarsest layer; each layer twice as fine and half as strong.
        var density = Layered(nx * 2.5f + 7.3f, ny * 2.5f + 3.1f, Seed);
        // The noise is thresholded against a radial mask, so the outline breaks into wisps, and varies the inside too.
        var body = Gaussian(r, 0.4f);
        var outline = SmoothStep(0f, 0.45f, density + 0.7f * body - 0.6f);
        var inside = 0.45f + 0.55f * SmoothStep(0.3f, 0.75f, density);
        var alpha = outline * inside * body * SmoothStep(Reach, 0.55f, r);
        // Denser smoke is lit a little brighter, which gives the puff some depth; only a little, as a puff shaded
        // darker than its tint greys a bright photo wherever it drifts.
        return (0.9f + 0.1f * density, alpha);
    });

    /// <summary>Fractal value noise from 0 to 1.</summary>
    private static float Layered(float x, float y, uint seed)
    {
        float sum = 0, weight = 1, total = 0, frequency = 1;
        for (var octave = 0; octave < Octaves; octave++)
        {
            sum += weight * Value(x * frequency, y * frequency, seed + (uint)octave * 0x9E37u);
            total += weight;
            weight *= 0.5f;
            frequency *= 2;
            (x, y) = (x * TurnCos - y * TurnSin, x * TurnSin + y * TurnCos);
        }
        return sum / total;
    }

    /// <summary>Value noise: a hashed value at each lattice point, blended smoothly (quintic) between them.</summary>
    private static float Value(float x, float y, uint seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Quintic(x - x0), fy = Quintic(y - y0);
        float top = Lerp(Lattice(x0, y0, seed), Lattice(x0 + 1, y0, seed), fx);
        float bottom = Lerp(Lattice(x0, y0 + 1, seed), Lattice(x0 + 1, y0 + 1, seed), fx);
        return Lerp(top, bottom, fy);
    }

    private static float Lattice(int x, int y, uint seed)
    {
        var h = seed ^ (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u;
        h = (h ^ (h >> 16)) * 0x7FEB352Du;
        h = (h ^ (h >> 15)) * 0x846CA68Bu;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static float Quintic(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
