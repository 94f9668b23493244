namespace Velora.Platform.Runtime;

/// <summary>
/// The scene's one source of random numbers. Everything random draws from it in frame order, so a run on the
/// virtual clock with the same seed repeats itself exactly.
/// </summary>
public sealed class RandomSource(int seed = RandomSource.DefaultSeed)
{
    public const int DefaultSeed = 20261223;

    private readonly Random random = new(seed);

    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * random.NextSingle();

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => random.NextSingle();
}
