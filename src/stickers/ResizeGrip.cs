using System.Numerics;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// A resize handle's hold on what it sizes: the size follows the pointer's distance from the centre, relative to
/// that distance when the drag began, so the same drag gives the same size at any rotation. A value (copied with
/// its handle from a template), one drag at a time.
/// </summary>
public struct ResizeGrip
{
    /// <summary>The pointer's distance from the centre and the scale where this drag began; 0 between drags.</summary>
    private float grabDistance;
    private float grabScale;

    /// <summary>The scale for this drag event, within <paramref name="smallest"/> and <paramref name="largest"/>; <paramref name="current"/> is taken at the drag's first event.</summary>
    public float Follow(Vector2 centre, PointerEvent e, float current, float smallest, float largest)
    {
        if (grabDistance <= 0)
        {
            grabDistance = Math.Max(1, Vector2.Distance(e.Position - e.Delta, centre));
            grabScale = current;
        }
        return Math.Clamp(grabScale * Vector2.Distance(e.Position, centre) / grabDistance, smallest, largest);
    }

    public void Release() => grabDistance = 0;
}
