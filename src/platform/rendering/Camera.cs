using System.Numerics;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora.Platform.Rendering;

/// <summary>An orthographic camera looking down the z axis; renders the objects of its layers into a render target.</summary>
public sealed class Camera : Component
{
    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask { get; set; } = 1;

    /// <summary>Half the view's height in scene units.</summary>
    public float OrthographicSize { get; set; } = 6.4f;

    public Color Background { get; set; } = Color.Black;

    /// <summary>Where this camera renders; none renders nothing.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Cameras render in ascending depth.</summary>
    public int Depth { get; set; }

    public bool Renders(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The scene's main camera: the one the pointer's viewport coordinates are measured in.</summary>
    public bool IsMain { get; set; }

    /// <summary>
    /// Where this camera's view lies on the screen: a rectangle of the letterboxed canvas as fractions of it, from
    /// its bottom-left corner (x, y, width, height). The whole canvas unless authored otherwise.
    /// </summary>
    public Vector4 ScreenRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// A screen position in pixels (origin bottom left) as this camera's viewport coordinates: (0, 0) at the
    /// bottom-left corner of its view on the screen, (1, 1) at the top right, and beyond them outside the view.
    /// </summary>
    public Vector2 ScreenToViewportPoint(Vector2 screen)
    {
        // Through canvas units, as the overlay is placed: the pointer and the elements under it agree exactly.
        var onCanvas = UICanvas.ScreenToCanvas(Scene.Services.Renderer, screen, Scene.Services.Renderer.ScreenSize) / UICanvas.ReferenceSize + new Vector2(0.5f);
        return (onCanvas - new Vector2(ScreenRect.X, ScreenRect.Y)) / new Vector2(ScreenRect.Z, ScreenRect.W);
    }

    /// <summary>The screen position in pixels of viewport coordinates: the inverse of <see cref="ScreenToViewportPoint"/>.</summary>
    public Vector2 ViewportToScreenPoint(Vector2 viewport)
    {
        var onCanvas = (new Vector2(ScreenRect.X, ScreenRect.Y) + viewport * new Vector2(ScreenRect.Z, ScreenRect.W) - new Vector2(0.5f)) * UICanvas.ReferenceSize;
        var (centre, scale) = UICanvas.Placement(Scene.Services.Renderer, Scene.Services.Renderer.ScreenSize);
        return centre + onCanvas * scale;
    }

    /// <summary>The main camera of <paramref name="scene"/>, or none.</summary>
    public static Camera? MainOf(Scene scene) =>
        scene.AllObjects().SelectMany(o => o.GetComponents<Camera>()).FirstOrDefault(c => c.IsMain && !c.Object.IsDestroyed);
}
