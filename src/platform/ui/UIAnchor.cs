using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Platform.UI;

/// <summary>
/// Places a UI object relative to its parent's rectangle: its centre at the middle of the anchor rectangle (fractions
/// of the parent's rectangle from its bottom-left corner) plus an offset, in the parent's units; along an axis where
/// the anchors differ the element's size stretches to the anchor rectangle plus a margin.
/// </summary>
public sealed class UIAnchor : Component, IScreenLayout
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }

    /// <summary>Added to the stretched size along an axis whose anchors differ.</summary>
    public Vector2 SizeDelta { get; set; }

    public void Layout(Vector2 screenSize)
    {
        var parent = Object.Parent;
        var parentSize = parent?.GetComponent<UIElement>()?.Size ?? (parent?.GetComponent<UICanvas>() is not null ? UICanvas.ReferenceSize : Vector2.Zero);
        var min = AnchorMin * parentSize - parentSize / 2;
        var max = AnchorMax * parentSize - parentSize / 2;
        var centre = (min + max) / 2 + Offset;
        Transform.LocalPosition = new Vector3(centre, Transform.LocalPosition.Z);
        if (GetComponent<UIElement>() is not { } element) return;
        var size = element.Size;
        if (AnchorMin.X != AnchorMax.X) size.X = max.X - min.X + SizeDelta.X;
        if (AnchorMin.Y != AnchorMax.Y) size.Y = max.Y - min.Y + SizeDelta.Y;
        element.Size = size;
    }
}
