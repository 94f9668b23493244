using System.Numerics;
using Velora.Platform.Rendering.Text;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// A text's resize handle, the stickers' scale handle on a text: while it is dragged the text is scaled as the
/// pointer's distance from its centre has grown or shrunk since the press, at any turn, within the smallest and
/// largest size a text may have; the end of the drag sets the text in that size, drawn anew, and stores it.
/// </summary>
public sealed class TextResize : Component, IDragHandler
{
    private ResizeGrip grip;

    public void OnDrag(PointerEvent e)
    {
        var drag = Drag;
        var size = drag.words.SizeOf(drag);
        var centre = new Vector2(drag.Transform.Position.X, drag.Transform.Position.Y);
        var s = grip.Follow(centre, e, drag.text.LocalScale.X, TextStyle.MinSize / size, TextStyle.MaxSize / size);
        drag.text.LocalScale = drag.Transform.LocalScale = new Vector3(s, s, 1);
    }

    public void OnEndDrag(PointerEvent e)
    {
        grip.Release();
        Drag.words.Resize(Drag);
    }

    private TextDrag Drag => Object.GetComponentInParent<TextDrag>() ?? throw new InvalidOperationException($"The handle '{Object.Name}' is not on a text.");
}
