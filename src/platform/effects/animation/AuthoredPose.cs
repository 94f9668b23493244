using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Platform.Effects.Animation;

/// <summary>
/// An object's pose before any animation (local position, scale, rotation and colour), and how a clip's tracks
/// are laid over it; see <see cref="AnimationClip"/> for the rule. Values only, so copies of an animator never share one.
/// </summary>
public readonly record struct AuthoredPose(Vector3 Position, Vector3 Scale, Quaternion Rotation, Color Color)
{
    public static AuthoredPose Capture(SceneObject target)
    {
        var t = target.Transform;
        return new AuthoredPose(t.LocalPosition, t.LocalScale, t.LocalRotation, ReadColor(target));
    }

    /// <summary>Puts back the authored values of the properties <paramref name="clip"/> animates; others may belong to other components.</summary>
    public void Restore(SceneObject target, AnimationClip clip)
    {
        var t = target.Transform;
        if (clip.Position is not null) t.LocalPosition = Position;
        if (clip.Scale is not null) t.LocalScale = Scale;
        if (clip.Rotation is not null) t.LocalRotation = Rotation;
        if (clip.Color is not null || clip.Alpha is not null) WriteColor(target, Color);
    }

    /// <summary>Sets the properties the clip has tracks for to the clip's values at <paramref name="time"/>.</summary>
    public void Apply(SceneObject target, AnimationClip clip, float time)
    {
        var t = target.Transform;
        if (clip.Position is { } position)
        {
            var offset = KeyframeTrack.Sample(position, time);
            t.LocalPosition = Position + new Vector3(offset.X, offset.Y, offset.Z);
        }
        if (clip.Scale is { } scale)
        {
            var factor = KeyframeTrack.Sample(scale, time);
            t.LocalScale = Scale * (scale[0].Value.Length == 1 ? new Vector3(factor.X) : new Vector3(factor.X, factor.Y, factor.Z));
        }
        if (clip.Rotation is { } rotation)
        {
            var turn = KeyframeTrack.Sample(rotation, time);
            var degrees = rotation[0].Value.Length == 1 ? new Vector3(0, 0, turn.X) : new Vector3(turn.X, turn.Y, turn.Z);
            t.LocalRotation = Quaternion.Normalize(Rotation * EulerAngles.ToQuaternion(degrees));
        }
        if (clip.Color is not null || clip.Alpha is not null) WriteColor(target, Tint(clip, time));
    }

    private Color Tint(AnimationClip clip, float time)
    {
        var (r, g, b, a) = (Color.R, Color.G, Color.B, Color.A);
        if (clip.Color is { } color)
        {
            var c = KeyframeTrack.Sample(color, time);
            (r, g, b) = (r * c.X, g * c.Y, b * c.Z);
            if (color[0].Value.Length == 4) a *= c.W;
        }
        if (clip.Alpha is { } alpha) a *= KeyframeTrack.Sample(alpha, time).X;
        return new Color(r, g, b, a);
    }

    private static Color ReadColor(SceneObject target) =>
        target.GetComponent<SpriteRenderer>()?.Color ?? target.GetComponent<UIElement>()?.Color ?? Color.White;

    private static void WriteColor(SceneObject target, Color color)
    {
        if (target.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = color;
        else if (target.GetComponent<UIElement>() is { } element) element.Color = color;
    }
}
