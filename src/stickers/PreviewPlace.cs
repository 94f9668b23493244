using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// Where a point of the preview lies in the world and back. The scene's main camera shows the move area (x −3 to 3,
/// y −6 to 6) over the preview, so a pointer's viewport point there is the world point under it; what the user
/// moves (a sticker, a text, the lyrics) stays within that area and its centre on the preview.
/// </summary>
public static class PreviewPlace
{
    private static readonly Vector2 AreaMin = new(-3, -6);
    private static readonly Vector2 AreaSize = new(6, 12);

    /// <summary><paramref name="screen"/> kept inside the preview, and the world point under it, kept inside the move area.</summary>
    public static (Vector2 Screen, Vector2 World) Under(Scene scene, Vector2 screen)
    {
        var renderer = scene.Services.Renderer;
        var (min, size) = UICanvas.ScreenRect(renderer, renderer.ScreenSize);
        var p = Vector2.Clamp(screen, min, min + size);
        var v = MainCamera(scene).ScreenToViewportPoint(p);
        return (p, AreaMin + AreaSize * Vector2.Clamp(v, Vector2.Zero, Vector2.One));
    }

    /// <summary>Where the preview shows the world point <paramref name="world"/>, in screen pixels: the inverse of <see cref="Under"/>.</summary>
    public static Vector2 ScreenOf(Scene scene, Vector2 world) => MainCamera(scene).ViewportToScreenPoint((world - AreaMin) / AreaSize);

    private static Camera MainCamera(Scene scene) => Camera.MainOf(scene) ?? throw new InvalidOperationException("The scene has no main camera.");
}
