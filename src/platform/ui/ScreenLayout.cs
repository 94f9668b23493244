using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Platform.UI;

/// <summary>A component that places its object for the screen's size; the renderer lays out parents before children, before it draws.</summary>
public interface IScreenLayout
{
    void Layout(Vector2 screenSize);
}

/// <summary>
/// The root of the screen overlay. Its children are laid out in canvas units, 720 × 1280 with the origin at the
/// centre and y up; the canvas sits at 9:16 where the renderer places it (letterboxed in the middle of the screen
/// unless a panel sits beside it), so each UI element's world position is in screen pixels from the bottom-left
/// corner, as the pointer's is.
/// </summary>
public sealed class UICanvas : Component, IScreenLayout
{
    public static readonly Vector2 ReferenceSize = new(UIElement.CanvasWidth, UIElement.CanvasHeight);

    /// <summary>The canvas's rectangle on the screen in pixels, from the bottom-left corner.</summary>
    public static (Vector2 Min, Vector2 Size) ScreenRect(IRenderer renderer, Vector2 screenSize)
    {
        var box = renderer.CanvasArea((int)screenSize.X, (int)screenSize.Y);
        return (new Vector2(box.X, screenSize.Y - box.Y - box.Height), new Vector2(box.Width, box.Height));
    }

    /// <summary>
    /// Where the canvas's origin lies on the screen and how many pixels a canvas unit covers. One scale for both
    /// axes keeps turned elements square; the letterbox rounds its width to whole pixels, the height decides.
    /// </summary>
    public static (Vector2 Centre, float Scale) Placement(IRenderer renderer, Vector2 screenSize)
    {
        var (min, size) = ScreenRect(renderer, screenSize);
        return (min + size / 2, size.Y / ReferenceSize.Y);
    }

    /// <summary>A screen position in pixels as canvas units.</summary>
    public static Vector2 ScreenToCanvas(IRenderer renderer, Vector2 screen, Vector2 screenSize)
    {
        var (centre, scale) = Placement(renderer, screenSize);
        return scale > 0 ? (screen - centre) / scale : Vector2.Zero;
    }

    public void Layout(Vector2 screenSize)
    {
        var (centre, scale) = Placement(Scene.Services.Renderer, screenSize);
        Transform.LocalPosition = new Vector3(centre, 0);
        Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}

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
