using System.Numerics;

namespace Velora.Platform.Rendering;

/// <summary>What an orthographic camera sees, in world units: the rectangle from (Left, Bottom) to (Right, Top).</summary>
public readonly record struct OrthoView(float Left, float Right, float Bottom, float Top)
{
    /// <summary>The view reaching <paramref name="halfWidth"/> and <paramref name="halfHeight"/> units either side of <paramref name="centre"/>.</summary>
    public static OrthoView Around(Vector2 centre, float halfWidth, float halfHeight) =>
        new(centre.X - halfWidth, centre.X + halfWidth, centre.Y - halfHeight, centre.Y + halfHeight);

    /// <summary>Where a world point lies in the view: (0, 0) at its bottom-left corner, (1, 1) at its top right.</summary>
    public Vector2 ToUnit(Vector2 world) => new((world.X - Left) / (Right - Left), (world.Y - Bottom) / (Top - Bottom));
}
