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

    /// <summary>The pointer's distance from the centre and the sticker's scale where this drag began; 0 between drags.</summary>
    private float grabDistance;
    private float grabScale;

    public override void OnDrag(PointerEvent e)
    {
        var drag = Sticker;
        var centre = Centre(drag);
        var ui = drag.Transform;
        if (grabDistance <= 0)
        {
            grabDistance = Math.Max(1, Vector2.Distance(e.Position - e.Delta, centre));
            grabScale = ui.LocalScale.X;
        }
        var s = Math.Clamp(grabScale * Vector2.Distance(e.Position, centre) / grabDistance, Smallest, Largest);
        ui.LocalScale = drag.sticker.LocalScale = new Vector3(s, s, 1);
        var follower = drag.sticker.Object.GetComponent<VolumeFollower>() ?? throw new InvalidOperationException($"Sticker '{drag.sticker.Object.Name}' has no volume follower.");
        follower.maximumScale = s;
        follower.minimumScale = s - PulseDepth;
    }

    public override void OnEndDrag(PointerEvent e)
    {
        grabDistance = 0;
        Store(TalkToAndroid.stickerScaleKey, Sticker.ChosenScale);
    }
}
