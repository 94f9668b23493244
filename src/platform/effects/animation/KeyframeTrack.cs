using System.Numerics;

namespace Velora.Platform.Effects.Animation;

/// <summary>Samples a track: a list of keyframes in time order. Allocation-free, so it can run every frame.</summary>
public static class KeyframeTrack
{
    /// <summary>
    /// The track's value at <paramref name="time"/>, up to four components (missing ones are 0). Before the first
    /// key it holds the first value, after the last key the last value.
    /// </summary>
    public static Vector4 Sample(Keyframe[] keys, float time)
    {
        var last = keys.Length - 1;
        if (time <= keys[0].Time) return Read(keys[0]);
        if (time >= keys[last].Time) return Read(keys[last]);
        var i = 0;
        while (keys[i + 1].Time <= time) i++;
        var (from, to) = (keys[i], keys[i + 1]);
        var u = (time - from.Time) / (to.Time - from.Time);
        return Vector4.Lerp(Read(from), Read(to), from.Curve.Ease(u));
    }

    private static Vector4 Read(Keyframe key)
    {
        var v = key.Value;
        return new Vector4(v.Length > 0 ? v[0] : 0, v.Length > 1 ? v[1] : 0, v.Length > 2 ? v[2] : 0, v.Length > 3 ? v[3] : 0);
    }
}
