using System.Numerics;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// The rotate handle: dragging it turns the sticker by the angle the pointer sweeps around the sticker's centre,
/// in the same direction, so the handle stays under the pointer from any starting angle. The end of the drag stores
/// the sprite sticker's rotation.
/// </summary>
public sealed class StickerRotate : StickerHandle
{
    public override void OnDrag(PointerEvent e)
    {
        var drag = Sticker;
        var a = SweptDegrees(Centre(drag), e.Position - e.Delta, e.Position);
        drag.Transform.Rotate(Vector3.UnitZ, a);
        drag.sticker.Rotate(Vector3.UnitZ, a);
    }

    public override void OnEndDrag(PointerEvent e) =>
        Store(TalkToAndroid.stickerRotateKey, Sticker.sticker.LocalEulerAngles.Z);

    /// <summary>The signed angle from <paramref name="from"/> to <paramref name="to"/> around <paramref name="centre"/>, counterclockwise positive (y up).</summary>
    public static float SweptDegrees(Vector2 centre, Vector2 from, Vector2 to)
    {
        var a = from - centre;
        var b = to - centre;
        // Right at the centre a direction means nothing.
        if (a.LengthSquared() < 1 || b.LengthSquared() < 1) return 0;
        return MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b)) * 180 / MathF.PI;
    }
}
