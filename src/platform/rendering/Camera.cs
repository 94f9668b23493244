using System.Numerics;
using Velora.Platform.Runtime;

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

    /// <summary>A screen position in pixels (origin bottom left) as viewport coordinates 0 to 1 of <paramref name="screenSize"/>.</summary>
    public static Vector2 ScreenToViewport(Vector2 screen, Vector2 screenSize) => screen / screenSize;
}
