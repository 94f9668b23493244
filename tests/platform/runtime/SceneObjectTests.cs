/*
 * Tests the scene graph: late removal of destroyed objects, copying of object trees, component
 * lookup, inherited activity and transforms relative to a parent. A test builds its objects in a
 * TestWorld of its own and disposes it at the end. Where timing matters, it calls Start and then
 * RunFrames to let the scene catch up. Link and Activations are probe components: the first
 * carries references for copying and lookup, the second counts activation callbacks.
 */
using System.Numerics;
using Velora.Platform.Runtime;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Runtime;

public class SceneObjectTests
{
    /// <summary>
    /// Has one field for each shape of data the copy test looks at: an object, a transform, a list
    /// of components and a plain value.
    /// </summary>
    private sealed class Link : Component
    {
        public SceneObject? target;
        public Transform? place;
        public List<Link> peers = [];
        public int value;
    }

    [Fact]
    public void A_destroyed_child_stays_among_its_parents_children_until_the_end_of_the_frame()
    {
        using var world = new TestWorld();
        var parent = world.Scene.CreateObject("parent");
        var child = world.Scene.CreateObject("child", parent);
        world.Start();
        world.Scene.Destroy(child);
        // Destroy takes effect in two steps: Find skips the child at once, but the parent's list
        // keeps it until the frame has run.
        Assert.Single(parent.Children);
        Assert.Null(world.Scene.Find("child"));
        world.RunFrames(1);
        Assert.Empty(parent.Children);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Instantiated_copies_point_into_themselves_and_keep_outside_references()
    {
        using var world = new TestWorld();
        var outside = world.Scene.CreateObject("outside");
        var template = world.Scene.CreateObject("template");
        var inner = world.Scene.CreateObject("inner", template);
        var rootLink = template.AddComponent<Link>();
        var innerLink = inner.AddComponent<Link>();
        // The root's link points at things inside the template, so the copy must get its own
        // counterparts. The inner link points at an object outside it, which the copy must go on
        // sharing.
        rootLink.target = inner;
        rootLink.place = inner.Transform;
        rootLink.peers = [innerLink];
        rootLink.value = 7;
        innerLink.target = outside;
        world.Start();

        var copy = world.Scene.Instantiate(template, outside);
        var copyLink = copy.GetComponent<Link>()!;
        var copyInner = copy.FindChild("inner")!;
        Assert.Same(outside, copy.Parent);
        Assert.Same(copyInner, copyLink.target);
        Assert.Same(copyInner.Transform, copyLink.place);
        Assert.Same(copyInner.GetComponent<Link>(), Assert.Single(copyLink.peers));
        Assert.Same(outside, copyInner.GetComponent<Link>()!.target);
        Assert.Equal(7, copyLink.value);
        // The list itself must be new. With a shared list, remapping the copy's entry would also
        // change the template's.
        Assert.NotSame(rootLink.peers, copyLink.peers);
        Assert.Same(innerLink, Assert.Single(rootLink.peers)); // the template is untouched
    }

    [Fact]
    public void Components_are_found_on_the_object_or_its_nearest_ancestor_and_activity_is_inherited()
    {
        using var world = new TestWorld();
        var root = world.Scene.CreateObject("root");
        var middle = world.Scene.CreateObject("middle", root);
        var leaf = world.Scene.CreateObject("leaf", middle);
        var rootLink = root.AddComponent<Link>();
        Assert.Same(rootLink, leaf.GetComponentInParent<Link>());
        Assert.Null(leaf.GetComponent<Link>());
        // Switching off the root leaves the leaf's own flag on; its state in the hierarchy also
        // depends on its ancestors.
        root.SetActive(false);
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Throws<ArgumentOutOfRangeException>(() => leaf.Layer = 32);
        // The leaf is a descendant of the root, so this move would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(leaf));
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(0, 0, -30)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        using var world = new TestWorld();
        var t = world.Scene.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        var again = EulerAngles.ToQuaternion(back);
        // Different angles can describe one turn, and a quaternion and its negative are the same
        // rotation, so the rotations are compared by the size of their dot product. Above 0.9999
        // they differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.LocalRotation)) > 0.9999f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.999f));
        // The angle itself is compared just for turns about z alone: -30 must read back as 330.
        if (x == 0 && y == 0) Assert.Equal(EulerAngles.Wrap(z), back.Z, 3);
    }

    [Fact]
    public void World_position_and_directions_follow_the_parent()
    {
        using var world = new TestWorld();
        var parent = world.Scene.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.Rotate(new Vector3(0, 0, 90));
        var child = world.Scene.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The child's (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees to (0, 2, 0) and
        // moved by (1, 2, 0), which gives (1, 4, 0).
        AssertNear(new Vector3(1, 4, 0), child.Transform.Position);
        // Directions take the parent's turn but not its scale, so the length stays 1.
        AssertNear(Vector3.UnitY, child.Transform.TransformDirection(Vector3.UnitX));
        AssertNear(Vector3.UnitX, child.Transform.InverseTransformDirection(Vector3.UnitY));
        child.Transform.Position = new Vector3(1, 2, 0);
        AssertNear(Vector3.Zero, child.Transform.LocalPosition);
    }

    private sealed class Activations : Component
    {
        public int count;
        protected internal override void OnBecameActive() => count++;
    }

    [Fact]
    public void A_component_is_told_each_time_its_object_becomes_active_in_the_hierarchy()
    {
        using var world = new TestWorld();
        var parent = world.Scene.CreateObject("parent");
        var child = world.Scene.CreateObject("child", parent);
        var onParent = parent.AddComponent<Activations>();
        var onChild = child.AddComponent<Activations>();
        var asleep = world.Scene.CreateObject("asleep", parent);
        asleep.SetActive(false);
        var onAsleep = asleep.AddComponent<Activations>();
        world.Start();
        Assert.Equal((1, 1, 0), (onParent.count, onChild.count, onAsleep.count));

        parent.SetActive(false);
        // The repeated call changes nothing, so the pair of switches counts as one return to
        // activity. The sleeping object's own flag is still off, so its parent's return does not
        // reach it.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal((2, 2, 0), (onParent.count, onChild.count, onAsleep.count));

        asleep.SetActive(true);
        child.SetActive(true);   // already active: nothing new
        Assert.Equal((2, 2, 1), (onParent.count, onChild.count, onAsleep.count));
    }

    /// <summary>
    /// Rotation leaves rounding errors, so points are compared by distance, not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
