namespace Velora.Platform.Effects.Particles;

/// <summary>How a value moves between two keys.</summary>
public enum Ease { Linear, In, Out, InOut }

/// <summary>
/// Keys over a particle's life: rows of [time, value...] with time 0 to 1, ascending. Before the first key the
/// first row holds, after the last the last row.
/// </summary>
internal static class LifetimeKeys
{
    /// <summary>The rows either side of <paramref name="t"/> and the eased fraction between them.</summary>
    public static (float[] From, float[] To, float Fraction) Locate(float[][] keys, float t, Ease ease)
    {
        if (t <= keys[0][0]) return (keys[0], keys[0], 0f);
        for (var i = 1; i < keys.Length; i++)
        {
            var to = keys[i];
            if (t >= to[0]) continue;
            var from = keys[i - 1];
            return (from, to, Apply(ease, (t - from[0]) / (to[0] - from[0])));
        }
        return (keys[^1], keys[^1], 0f);
    }

    public static float Apply(Ease ease, float f) => ease switch
    {
        Ease.In => f * f,
        Ease.Out => 1 - (1 - f) * (1 - f),
        Ease.InOut => f * f * (3 - 2 * f),
        _ => f,
    };

    /// <summary>Why these rows cannot be keys (each <paramref name="width"/> numbers, times 0 to 1 ascending), or none.</summary>
    public static string? FindProblem(float[][]? keys, int width, string name)
    {
        if (keys is null || keys.Length == 0) return $"{name} needs at least one key.";
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] is not { } row || row.Length != width) return $"{name} key {i} must hold {width} numbers.";
            if (row[0] is < 0 or > 1) return $"{name} key {i} has time {row[0]}; times run from 0 to 1.";
            if (i > 0 && row[0] < keys[i - 1][0]) return $"{name} key {i} comes before key {i - 1}; times must ascend.";
        }
        return null;
    }
}
