namespace Velora.Platform.Effects.Animation;

/// <summary>
/// A value at a time of a clip, and the curve it follows to the next keyframe. <see cref="Value"/> holds the
/// track's components (for example x, y, z for a position); every keyframe of one track has the same number.
/// </summary>
public sealed record Keyframe(float Time, float[] Value, Curve Curve = Curve.Linear);
