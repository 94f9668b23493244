using System.Numerics;

namespace Velora.Platform.Rendering;

/// <summary>
/// The part of a sprite that can show, in the sprite's own units (where <see cref="Quad.ForSprite"/> places it
/// before its world matrix): its texture's visible pixels and as far around them as the bilinear filter blends
/// them into their edge. Outside it every sample reads only clear pixels, so drawing only this part gives the same
/// picture for less fill, which a software GL pays for pixel by pixel.
/// </summary>
public sealed class VisibleOutline
{
    private VisibleOutline(Quad part, Quad[] fan, float saving)
    {
        Part = part;
        Fan = fan;
        Saving = saving;
    }

    /// <summary>Nothing of the sprite shows.</summary>
    public bool IsEmpty => Fan.Length == 0;

    /// <summary>The bounding rectangle of what shows, as one quad.</summary>
    public Quad Part { get; }

    /// <summary>The same with its corners cut along both diagonals (an octagon round a soft disc), as up to three quads fanned from one corner.</summary>
    public Quad[] Fan { get; }

    /// <summary>The area, in the sprite's units squared, that <see cref="Fan"/> leaves out of <see cref="Part"/>.</summary>
    public float Saving { get; }

    public static VisibleOutline Of(Sprite sprite)
    {
        var (rect, texture) = (sprite.Rect, sprite.Texture);
        var area = texture.Visible;
        // A sample reads the pixels whose centres lie within one pixel of it: pixel i reaches from i - 0.5 to i + 1.5.
        var left = Math.Max(rect.X, area.Bounds.X - 1);
        var top = Math.Max(rect.Y, area.Bounds.Y - 1);
        var right = Math.Min(rect.X + rect.Width, area.Bounds.X + area.Bounds.Width + 1);
        var bottom = Math.Min(rect.Y + rect.Height, area.Bounds.Y + area.Bounds.Height + 1);
        if (area.IsEmpty || right <= left || bottom <= top) return new VisibleOutline(default, [], 0);

        // In pixels from the texture's top left, y down; pixel (i, j) reaches x + y from i + j - 1 to i + j + 3 and
        // x - y from i - j - 2 to i - j + 2.
        List<Vector2> polygon = [new(left, top), new(right, top), new(right, bottom), new(left, bottom)];
        polygon = Clip(polygon, new Vector2(-1, -1), -(area.MinSum - 1));
        polygon = Clip(polygon, new Vector2(1, 1), area.MaxSum + 3);
        polygon = Clip(polygon, new Vector2(-1, 1), -(area.MinDifference - 2));
        polygon = Clip(polygon, new Vector2(1, -1), area.MaxDifference + 2);

        var origin = -sprite.Pivot * sprite.Size;
        Vector2 Local(Vector2 p) => origin + new Vector2(p.X - rect.X, rect.Y + rect.Height - p.Y) / sprite.PixelsPerUnit;
        Vector2 Uv(Vector2 p) => texture is RenderTarget
            ? new Vector2(p.X / texture.Width, 1 - p.Y / texture.Height)
            : new Vector2(p.X / texture.Width, p.Y / texture.Height);

        var part = Quad.Make(Local(new Vector2(left, bottom)), Local(new Vector2(right, top)), Matrix4x4.Identity,
            Quad.SourceUv(texture, new RectI(left, top, right - left, bottom - top)));
        var fan = new Quad[Math.Max(1, (polygon.Count - 1) / 2)];
        for (var q = 0; q < fan.Length; q++)
        {
            // Corners 0, 2q + 1, 2q + 2, 2q + 3; a short last quad repeats its last corner.
            var (a, b, c, d) = (polygon[0], polygon[2 * q + 1], polygon[Math.Min(2 * q + 2, polygon.Count - 1)], polygon[Math.Min(2 * q + 3, polygon.Count - 1)]);
            fan[q] = new Quad(Local(a), Local(b), Local(c), Local(d), Uv(a), Uv(b), Uv(c), Uv(d));
        }
        var scale = 1f / (sprite.PixelsPerUnit * sprite.PixelsPerUnit);
        return new VisibleOutline(part, fan, ((right - left) * (bottom - top) - Area(polygon)) * scale);
    }

    /// <summary>The convex polygon's part where normal · p ≤ limit (one step of Sutherland and Hodgman's clipping).</summary>
    private static List<Vector2> Clip(List<Vector2> polygon, Vector2 normal, float limit)
    {
        var kept = new List<Vector2>(polygon.Count + 1);
        for (var i = 0; i < polygon.Count; i++)
        {
            var (from, to) = (polygon[i], polygon[(i + 1) % polygon.Count]);
            var (a, b) = (Vector2.Dot(normal, from) - limit, Vector2.Dot(normal, to) - limit);
            if (a <= 0) kept.Add(from);
            if (a < 0 != b < 0 && a != 0 && b != 0) kept.Add(from + (to - from) * (a / (a - b)));
        }
        return kept;
    }

    private static float Area(List<Vector2> polygon)
    {
        var twice = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var (p, q) = (polygon[i], polygon[(i + 1) % polygon.Count]);
            twice += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(twice) / 2;
    }
}
