namespace Velora.Platform.Effects.Particles;

/// <summary>A multiplier over a particle's life, as keys [time, value] eased between.</summary>
public sealed class ParticleCurve
{
    public float[][] keys = [[0f, 1f]];
    public Ease ease = Ease.Linear;

    public float Evaluate(float life)
    {
        var (from, to, f) = LifetimeKeys.Locate(keys, life, ease);
        return from[1] + (to[1] - from[1]) * f;
    }

    internal string? FindProblem(string name) => LifetimeKeys.FindProblem(keys, 2, name);
}
