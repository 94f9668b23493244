using System.Text.Json.Serialization;

namespace Velora.Platform.Effects.Animation;

/// <summary>How a keyframe's value moves to the next keyframe's value.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<Curve>))]
public enum Curve { Linear, EaseIn, EaseOut, EaseInOut, Step }

public static class CurveEasing
{
    /// <summary>
    /// The eased fraction for a fraction <paramref name="u"/> (0 to 1) of the way between two keys. Ease-in and
    /// ease-out are quadratic; ease-in-out is a smoothstep, so it passes 0.5 at the midpoint; step holds the first value.
    /// </summary>
    public static float Ease(this Curve curve, float u) => curve switch
    {
        Curve.Linear => u,
        Curve.EaseIn => u * u,
        Curve.EaseOut => u * (2f - u),
        Curve.EaseInOut => u * u * (3f - 2f * u),
        Curve.Step => 0f,
        _ => throw new ArgumentOutOfRangeException(nameof(curve), curve, "Not a curve."),
    };
}
