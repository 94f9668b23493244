using System.Numerics;
using Velora.Platform.Audio;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// The scale handle: a drag with any rightward or downward part grows the sticker by a hundredth per pixel of the
/// drag's length, one only leftward or upward shrinks it, within 0.5 to 1.5; the sprite sticker then pulses with
/// the music between 0.15 below that scale and the scale itself. The end of the drag stores the scale chosen, not
/// where the pulse has the sprite at that moment.
/// </summary>
public sealed class StickerScale : StickerHandle
{
    private const float Smallest = 0.5f;
    private const float Largest = 1.5f;
    private const float PulseDepth = 0.15f;

    public override void OnDrag(PointerEvent e)
    {
        var (dx, dy) = (e.Delta.X, e.Delta.Y);
        var m = MathF.Sqrt(dx * dx + dy * dy);
        var direction = dx > 0 || dy < 0 ? 1 : dx < 0 || dy > 0 ? -1 : 0;
        var step = direction * m * 0.01f;
        var ui = Sticker.Transform;
        var sprite = Sticker.sticker;
        ui.LocalScale += new Vector3(step, step, 0);
        sprite.LocalScale += new Vector3(step, step, 0);
        if (ui.LocalScale.X < Smallest) ui.LocalScale = sprite.LocalScale = new Vector3(Smallest, Smallest, 1);
        if (ui.LocalScale.X > Largest) ui.LocalScale = sprite.LocalScale = new Vector3(Largest, Largest, 1);
        var s = ui.LocalScale.X;
        var follower = sprite.Object.GetComponent<VolumeFollower>() ?? throw new InvalidOperationException($"Sticker '{sprite.Object.Name}' has no volume follower.");
        follower.maximumScale = s;
        follower.minimumScale = s - PulseDepth;
    }

    public override void OnEndDrag(PointerEvent e) =>
        Store(TalkToAndroid.stickerScaleKey, Sticker.ChosenScale);
}
