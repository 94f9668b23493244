using System.Numerics;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// The rotate handle: dragging it turns the sticker a quarter degree per pixel of the drag's larger component
/// (rightward or upward turns clockwise); the end of the drag stores the sprite sticker's rotation.
/// </summary>
public sealed class StickerRotate : StickerHandle
{
    public override void OnDrag(PointerEvent e)
    {
        var d = MathF.Abs(e.Delta.X) > MathF.Abs(e.Delta.Y) ? e.Delta.X : e.Delta.Y;
        var a = -0.25f * d;
        var drag = Sticker;
        drag.Transform.Rotate(Vector3.UnitZ, a);
        drag.sticker.Rotate(Vector3.UnitZ, a);
    }

    public override void OnEndDrag(PointerEvent e) =>
        Store(TalkToAndroid.stickerRotateKey, Sticker.sticker.LocalEulerAngles.Z);
}
