using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Platform.UI;

/// <summary>
/// Keeps a UI element wholly on the canvas: after the components before it have placed it, an element that would
/// reach past the canvas's edge is moved to the nearest place inside. Put it after the object's <see cref="UIAnchor"/>.
/// </summary>
public sealed class UIKeepInCanvas : Component, IScreenLayout
{
    public void Layout(Vector2 screenSize)
    {
        if (GetComponent<UIElement>() is not { } element) return;
        var (min, size) = UICanvas.ScreenRect(Scene.Services.Renderer, screenSize);
        var m = Transform.LocalToWorld;
        var scale = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        // Its rotation is not followed: the half of its larger side keeps it inside at any angle.
        var half = MathF.Max(element.Size.X * scale.X, element.Size.Y * scale.Y) / 2;
        if (size.X < 2 * half || size.Y < 2 * half) return;
        var at = new Vector2(m.M41, m.M42);
        var inside = Vector2.Clamp(at, min + new Vector2(half), min + size - new Vector2(half));
        if (inside != at) Transform.Position = new Vector3(inside, Transform.Position.Z);
    }
}
