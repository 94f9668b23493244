using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Platform.UI;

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
