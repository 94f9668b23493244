using System.Numerics;

namespace Velora.Platform.Runtime;

/// <summary>
/// How an object lays out its direct children on a rectangle of another shape than the one they were placed for:
/// where a child stands (and the space its emitters fill) is stretched per axis and moved, while what it draws is
/// only resized, by <see cref="Size"/> on both axes, so a heart stays a heart and a ring stays round. A child's own
/// animation of its position, rotation and scale composes with this as with any parent's transform.
/// </summary>
/// <param name="Offset">Where the children's origin goes, in the parent's space.</param>
/// <param name="Stretch">How far the children's positions are stretched along x and y.</param>
/// <param name="Size">How much the children's shapes are resized, on both axes.</param>
/// <param name="Clip">The rectangle, in the parent's space, outside which nothing below it is drawn; none: no limit.
/// What was authored to reach past the edge of the whole view is cut at the edge of the rectangle it is laid out
/// on, as the view's edge cut it.</param>
public readonly record struct Placement(Vector2 Offset, Vector2 Stretch, float Size, RectangleArea? Clip = null)
{
    public static Placement Identity { get; } = new(Vector2.Zero, Vector2.One, 1);

    /// <summary>
    /// Children placed on <paramref name="from"/> laid out on <paramref name="onto"/> (both centre and size): stretched
    /// to fill it, resized as much as its tighter axis shrinks or grows, and cut to it. The same rectangle gives
    /// the identity: nothing changes, and nothing is cut.
    /// </summary>
    public static Placement Between(RectangleArea from, RectangleArea onto)
    {
        if (!(from.Size.X > 0 && from.Size.Y > 0 && onto.Size.X > 0 && onto.Size.Y > 0) || from == onto) return Identity;
        var stretch = onto.Size / from.Size;
        return new Placement(onto.Centre - from.Centre * stretch, stretch, MathF.Min(stretch.X, stretch.Y), onto);
    }

    /// <summary>Where a child at <paramref name="position"/> (in the parent's space as authored) stands.</summary>
    public Vector3 Place(Vector3 position) => new(Offset.X + position.X * Stretch.X, Offset.Y + position.Y * Stretch.Y, position.Z);

    /// <summary>The authored position that <see cref="Place"/> takes to <paramref name="placed"/>.</summary>
    public Vector3 Unplace(Vector3 placed) => new((placed.X - Offset.X) / Stretch.X, (placed.Y - Offset.Y) / Stretch.Y, placed.Z);
}

/// <summary>An axis-aligned rectangle by its centre and its full width and height.</summary>
public readonly record struct RectangleArea(Vector2 Centre, Vector2 Size)
{
    public Vector2 Min => Centre - Size / 2;
    public Vector2 Max => Centre + Size / 2;

    /// <summary>The rectangle that holds this one's corners taken through <paramref name="m"/> (row vectors).</summary>
    public RectangleArea Through(in Matrix4x4 m)
    {
        var a = Vector2.Transform(Min, m);
        var b = Vector2.Transform(Max, m);
        var c = Vector2.Transform(new Vector2(Min.X, Max.Y), m);
        var d = Vector2.Transform(new Vector2(Max.X, Min.Y), m);
        var low = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var high = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectangleArea((low + high) / 2, high - low);
    }
}
