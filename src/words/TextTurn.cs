using System.Numerics;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// A text's turn handle, the stickers' rotate handle on a text: dragging it turns the text by the angle the pointer
/// sweeps around the text's centre; the end of the drag stores the turn.
/// </summary>
public sealed class TextTurn : Component, IDragHandler
{
    public void OnDrag(PointerEvent e)
    {
        var drag = Drag;
        var centre = new Vector2(drag.Transform.Position.X, drag.Transform.Position.Y);
        var a = StickerRotate.SweptDegrees(centre, e.Position - e.Delta, e.Position);
        drag.Transform.Rotate(Vector3.UnitZ, a);
        drag.text.Rotate(Vector3.UnitZ, a);
    }

    public void OnEndDrag(PointerEvent e) => Drag.words.StorePlace(Drag);

    private TextDrag Drag => Object.GetComponentInParent<TextDrag>() ?? throw new InvalidOperationException($"The handle '{Object.Name}' is not on a text.");
}
