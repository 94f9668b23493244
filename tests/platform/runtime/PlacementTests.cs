/*
 * Checks what happens to the objects under a root once a Placement is set as the root's
 * ChildPlacement. Placement.Between derives that placement from the authored View and the area a
 * picture covers. Each test builds its own TestWorld, hangs objects under a root, and reads the
 * result back from world positions and matrices. Positions are mapped axis by axis, while an
 * object's own size is multiplied by one number, the smaller of the two axis ratios, unless it
 * asks to stretch.
 */
using System.Numerics;
using Velora.Platform.Runtime;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Runtime;

public class PlacementTests
{
    /// <summary>The 9:16 view effects are authored on.</summary>
    private static readonly RectangleArea View = new(Vector2.Zero, new Vector2(7.2f, 12.8f));

    /// <summary>
    /// The ratios to the 7.2 by 12.8 view decide what a row exercises: 3:4 gives 1 and 0.75, 16:9
    /// gives 1 and about 0.316, and the square gives 1 and 0.5625 with a shifted centre. The last
    /// row equals the view, so nothing may change. The name is there for failure messages.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Pictures => new()
    {
        // name, picture centre x and y, width, height
        { "3:4, full width", 0, 0, 7.2f, 9.6f },
        { "16:9, full width", 0, 0, 7.2f, 4.05f },
        { "square, off centre", 0.5f, -1, 7.2f, 7.2f },
        { "9:16, the whole view", 0, 0, 7.2f, 12.8f },
    };

    /// <summary>
    /// Positions and shape are checked apart because they follow different rules. In the 16:9 row
    /// the authored corner at y 6.4 lands at 6.4 * 4.05 / 12.8 = 2.025, half the picture's height,
    /// yet a square child must not be flattened by that same ratio.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_child_authored_on_the_view_stands_on_the_picture_and_keeps_its_shape_under_its_own_animation(string name, float x, float y, float width, float height)
    {
        using var world = new TestWorld();
        var root = world.Scene.CreateObject("root");
        var picture = new RectangleArea(new Vector2(x, y), new Vector2(width, height));
        var placement = Placement.Between(View, picture);
        root.Transform.ChildPlacement = placement;
        var child = world.Scene.CreateObject("corner", root);

        // The view's corners and centre land on the picture's.
        foreach (var (authored, expected) in new[]
                 {
                     (new Vector2(-3.6f, 6.4f), picture.Centre + new Vector2(-width, height) / 2),
                     (new Vector2(3.6f, -6.4f), picture.Centre + new Vector2(width, -height) / 2),
                     (Vector2.Zero, picture.Centre),
                 })
        {
            child.Transform.LocalPosition = new Vector3(authored, 0);
            AssertNear(expected, Flat(child.Transform.Position), name);
        }

        // What an animator writes to the child's own scale and turn composes with the placement: a square stays a
        // square, resized by the tighter of the picture's two axes.
        child.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        // With System.Numerics' row vectors the first two matrix rows are the child's own x and y
        // axes in the world, so their lengths are its final scale and their angle shows any shear.
        var m = child.Transform.LocalToWorld;
        var right = new Vector2(m.M11, m.M12);
        var up = new Vector2(m.M21, m.M22);
        // In the 16:9 row this is 1.3 * min(1, 0.316), about 0.411.
        var side = 1.3f * MathF.Min(width / 7.2f, height / 12.8f);
        Assert.Equal(side, right.Length(), 3);
        Assert.Equal(side, up.Length(), 3);
        // Unequal axis scales applied after the 30 degree turn would skew the axes, and this
        // product would no longer be zero.
        Assert.Equal(0, Vector2.Dot(right, up), 3);
        Assert.Equal(30, MathF.Atan2(right.Y, right.X) * 180 / MathF.PI, 2);
    }

    /// <summary>
    /// The setter has to undo both the root's offset and the placement. World (2, 3) is (1, 1) from
    /// the root, and reading the position back must give the same point although y is squeezed to
    /// 0.316 around the picture's centre.
    /// </summary>
    [Fact]
    public void Setting_a_childs_world_position_under_a_placement_puts_it_there_and_a_grandchild_is_only_resized()
    {
        using var world = new TestWorld();
        var root = world.Scene.CreateObject("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 0);
        root.Transform.ChildPlacement = Placement.Between(View, new RectangleArea(new Vector2(0, 0.5f), new Vector2(7.2f, 4.05f)));
        var child = world.Scene.CreateObject("child", root);
        var grandchild = world.Scene.CreateObject("grandchild", child);

        child.Transform.Position = new Vector3(2, 3, 0);
        AssertNear(new Vector2(2, 3), Flat(child.Transform.Position), "child");

        // One unit right of the child in its own frame is a resized unit in the world, never a stretched one.
        grandchild.Transform.LocalPosition = new Vector3(0, 1, 0);
        // The tighter axis wins again: min(7.2 / 7.2, 4.05 / 12.8) is about 0.316. The
        // grandchild's offset of one unit along y therefore ends at y 3.316.
        var size = 4.05f / 12.8f;
        AssertNear(new Vector2(2, 3 + size), Flat(grandchild.Transform.Position), "grandchild");
        Assert.Equal(size, grandchild.Transform.PlacementSize, 4);

        // Everything below the placement is cut to the picture, wherever the root stands.
        var sprite = grandchild.AddComponent<Velora.Platform.Rendering.SpriteRenderer>();
        // The picture's centre (0, 0.5) is relative to the root, so the root's (1, 2) is added to
        // give (1, 2.5). The size is not changed.
        Assert.Equal(new RectangleArea(new Vector2(1, 2.5f), new Vector2(7.2f, 4.05f)), ((Velora.Platform.Rendering.IDrawable)sprite).ClipArea);
        // The root's own sprite is not clipped, as a ChildPlacement acts on what is below its
        // owner.
        Assert.Null(((Velora.Platform.Rendering.IDrawable)root.AddComponent<Velora.Platform.Rendering.SpriteRenderer>()).ClipArea);
    }

    /// <summary>
    /// The flag swaps the single size for the two axis ratios: the width stays 7.2 * 1 and the
    /// height becomes 2 * 0.316, about 0.633. Under the uniform rule the band would be only about
    /// 2.28 wide and leave the picture's sides bare.
    /// </summary>
    [Fact]
    public void A_child_that_stretches_with_the_placement_spans_the_picture_as_it_spanned_the_view()
    {
        using var world = new TestWorld();
        var root = world.Scene.CreateObject("root");
        root.Transform.ChildPlacement = Placement.Between(View, new RectangleArea(Vector2.Zero, new Vector2(7.2f, 4.05f)));
        var band = world.Scene.CreateObject("band", root);
        band.Transform.LocalScale = new Vector3(7.2f, 2, 1);
        band.Transform.StretchesWithPlacement = true;
        var m = band.Transform.LocalToWorld;
        Assert.Equal(7.2f, m.M11, 3);
        Assert.Equal(2 * 4.05f / 12.8f, m.M22, 3);
    }

    [Fact]
    public void Without_a_placement_the_transforms_are_as_plain_as_before_and_a_degenerate_picture_changes_nothing()
    {
        using var world = new TestWorld();
        var root = world.Scene.CreateObject("root");
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = world.Scene.CreateObject("child", root);
        child.Transform.LocalPosition = new Vector3(1, 1, 0);
        AssertNear(new Vector2(2, 2), Flat(child.Transform.Position), "plain");
        // No placement above means no stage, and ToStage is then exactly the world matrix.
        Assert.Null(child.Transform.Stage);
        Assert.Equal(child.Transform.LocalToWorld, child.Transform.ToStage);

        // A picture of zero height would squash its children to nothing, so it gives the identity
        // instead. Mapping the view onto itself must give it exactly too, without rounding.
        Assert.Equal(Placement.Identity, Placement.Between(View, new RectangleArea(Vector2.Zero, new Vector2(7.2f, 0))));
        Assert.Equal(Placement.Identity, Placement.Between(View, View));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Fails at a distance of a thousandth of a unit or more, which leaves room for float rounding
    /// in the chained matrices.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
}
