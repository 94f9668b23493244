using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// The lyrics box's see-through gesture area over the preview, lying on the line showing now (nothing to take
/// hold of while none shows): a drag moves the box with the pointer within the area stickers move in, and the end
/// of the drag stores the place with the lyrics' look, so a recording puts the lines there.
/// </summary>
public sealed class LyricsDrag : Component, IFrameTick, IDragHandler
{
    public LyricsBox box = null!;
    public WordsLayer words = null!;

    /// <summary>Canvas units a world unit spans on the preview.</summary>
    public float canvasUnitsPerWorldUnit = 100;

    public void FrameTick()
    {
        if (GetComponent<UIImage>() is not { } area) return;
        area.Size = (box.textRenderer.Sprite?.Size ?? Vector2.Zero) * canvasUnitsPerWorldUnit;
        var at = box.Held ?? new Vector2(box.Look.X, box.Look.Y);
        var p = PreviewPlace.ScreenOf(Scene, at);
        Transform.Position = new Vector3(p.X, p.Y, 1);
    }

    public void OnDrag(PointerEvent e)
    {
        var (p, world) = PreviewPlace.Under(Scene, e.Position);
        box.Held = world;
        Transform.Position = new Vector3(p.X, p.Y, 1);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (box.Held is not { } place) return;
        box.Held = null;
        words.PlaceLyrics(place);
    }
}
