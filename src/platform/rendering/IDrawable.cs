using System.Numerics;

namespace Velora.Platform.Rendering;

/// <summary>A component that draws into the scene's world: cameras draw the drawables of their layers, lowest sorting order first.</summary>
public interface IDrawable
{
    int SortingOrder { get; }

    /// <summary>
    /// Drawn at a quarter of the target's width and height and scaled up over it, with its neighbours in drawing order
    /// that are soft too: for large soft sprites, whose overdraw costs a software GL far more than their detail shows.
    /// </summary>
    bool SoftLayer => false;

    /// <summary>In world space, the rectangle outside which nothing of it shows (a placement's clip); none: no limit.</summary>
    Runtime.RectangleArea? ClipArea => null;

    void Draw(IDrawContext context);
}

/// <summary>What a drawable may draw with; the backend batches consecutive draws that share texture, material and blend.</summary>
public interface IDrawContext
{
    /// <summary>Draws a sprite placed by a local-to-world matrix (row vectors), tinted.</summary>
    void DrawSprite(Sprite sprite, in Matrix4x4 world, Color tint, Material material);
}
