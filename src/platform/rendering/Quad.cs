using System.Numerics;

namespace Velora.Platform.Rendering;

/// <summary>
/// A textured quad ready to draw: corners bottom-left, bottom-right, top-right, top-left (counterclockwise with
/// y up) and the texture coordinates at each, v = 0 at the first row in memory.
/// </summary>
public readonly record struct Quad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 Uv0, Vector2 Uv1, Vector2 Uv2, Vector2 Uv3)
{
    /// <summary>A sprite in the world: its rectangle at its pixels per unit around its pivot, placed by <paramref name="world"/>.</summary>
    public static Quad ForSprite(Sprite sprite, in Matrix4x4 world)
    {
        var size = sprite.Size;
        var min = -sprite.Pivot * size;
        return Make(min, min + size, world, SourceUv(sprite.Texture, sprite.Rect));
    }

    /// <summary>This quad, given in a sprite's own units, placed in the world by <paramref name="world"/>.</summary>
    public Quad Placed(in Matrix4x4 world) => this with
    {
        P0 = Vector2.Transform(P0, world), P1 = Vector2.Transform(P1, world), P2 = Vector2.Transform(P2, world), P3 = Vector2.Transform(P3, world),
    };

    /// <summary>A rectangle of <paramref name="size"/> centred on the origin of <paramref name="placement"/>, showing the given pixels.</summary>
    public static Quad Centred(Vector2 size, in Matrix4x4 placement, Texture texture, RectI source)
    {
        var half = size / 2;
        return Make(-half, half, placement, SourceUv(texture, source));
    }

    /// <summary>An axis-aligned rectangle from <paramref name="min"/> to <paramref name="max"/> placed by <paramref name="transform"/>.</summary>
    public static Quad Make(Vector2 min, Vector2 max, in Matrix4x4 transform, (Vector2 TopLeft, Vector2 BottomRight) uv) => new(
        Vector2.Transform(min, transform),
        Vector2.Transform(new Vector2(max.X, min.Y), transform),
        Vector2.Transform(max, transform),
        Vector2.Transform(new Vector2(min.X, max.Y), transform),
        new Vector2(uv.TopLeft.X, uv.BottomRight.Y),
        uv.BottomRight,
        new Vector2(uv.BottomRight.X, uv.TopLeft.Y),
        uv.TopLeft);

    /// <summary>
    /// Texture coordinates of the image's top-left and bottom-right corners for a rectangle given from the image's
    /// top left. A render target holds its picture bottom row first, so its rows are flipped.
    /// </summary>
    public static (Vector2 TopLeft, Vector2 BottomRight) SourceUv(Texture texture, RectI rect)
    {
        float w = texture.Width, h = texture.Height;
        var u0 = rect.X / w;
        var u1 = (rect.X + rect.Width) / w;
        var top = rect.Y / h;
        var bottom = (rect.Y + rect.Height) / h;
        return texture is RenderTarget
            ? (new Vector2(u0, 1 - top), new Vector2(u1, 1 - bottom))
            : (new Vector2(u0, top), new Vector2(u1, bottom));
    }
}
