using Velora.Platform.Rendering;

namespace Velora.Platform.Effects.Particles;

/// <summary>A colour and alpha multiplier over a particle's life, as keys [time, r, g, b, a] eased between.</summary>
public sealed class ParticleGradient
{
    public float[][] keys = [[0f, 1f, 1f, 1f, 1f]];
    public Ease ease = Ease.Linear;

    public Color Evaluate(float life)
    {
        var (from, to, f) = LifetimeKeys.Locate(keys, life, ease);
        return new Color(
            from[1] + (to[1] - from[1]) * f,
            from[2] + (to[2] - from[2]) * f,
            from[3] + (to[3] - from[3]) * f,
            from[4] + (to[4] - from[4]) * f);
    }

    internal string? FindProblem(string name) => LifetimeKeys.FindProblem(keys, 5, name);
}
