using System.Numerics;
using Velora.Platform.Audio;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// The scale handle: the sticker's size follows the pointer's distance from its centre, relative to that distance
/// when the drag began, whatever the sticker's rotation, within half to one and a half times; the sprite sticker
/// then pulses with the music between 0.15 below that scale and the scale itself. The end of the drag stores the
/// scale chosen, not where the pulse has the sprite at that moment.
/// </summary>
public sealed class StickerScale : StickerHandle
{
    private const float Smallest = 0.5f;
    private const float Largest = 1.5f;
    private const float PulseDepth = 0.15f;

    private ResizeGrip grip;

    public override void OnDrag(PointerEvent e)
    {
        var drag = Sticker;
        var ui = drag.Transform;
        var s = grip.Follow(Centre(drag), e, ui.LocalScale.X, Smallest, Largest);
        ui.LocalScale = drag.sticker.LocalScale = new Vector3(s, s, 1);
        var follower = drag.sticker.Object.GetComponent<VolumeFollower>() ?? throw new InvalidOperationException($"Sticker '{drag.sticker.Object.Name}' has no volume follower.");
        follower.maximumScale = s;
        follower.minimumScale = s - PulseDepth;
    }

    public override void OnEndDrag(PointerEvent e)
    {
        grip.Release();
        Store(TalkToAndroid.stickerScaleKey, Sticker.ChosenScale);
    }
}
