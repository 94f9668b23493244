/*
 * Drives an Animator through whole scene frames and reads the result off the object it moves. Each
 * test gets its animator from Animate, which lets the test author the object first and attaches
 * the animator and clip last; the test then starts the world, runs frames and compares the
 * transform, colour or log. Expected values combine the authored state with the clip: position and
 * rotation add to it, scale and colour multiply it.
 */
using System.Numerics;
using Velora.Platform.Effects;
using Velora.Platform.Effects.Animation;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Animation;

public class AnimatorTests
{
    // x runs 0 to 4 over 4 seconds, so x reads the clip time.
    private static readonly AnimationClip Ramp = new(4f, Position: [new(0, [0, 0]), new(4, [4, 0])]);

    /// <summary>
    /// The author callback runs before the animator is added, so the pose or colour it sets is in
    /// place before the world starts and counts as the authored state. Call this before
    /// world.Start().
    /// </summary>
    private static Animator Animate(TestWorld world, AnimationClip clip, Action<SceneObject>? author = null)
    {
        var item = world.Scene.CreateObject("item");
        author?.Invoke(item);
        var animator = item.AddComponent<Animator>();
        animator.clip = clip;
        return animator;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    public void Clip_time_runs_at_scene_time_times_speed(float speed, float expectedX)
    {
        using var world = new TestWorld();
        var animator = Animate(world, Ramp);
        animator.Speed = speed;
        world.Start();
        // The first frame shows the clip at time 0 and adds no time; only the next 30 frames
        // count. At speed 2 they make 30 / 30 * 2 = 2 seconds, so x is 2.
        world.RunFrames(1);
        world.RunFrames(30); // one second at 30 frames a second
        Assert.Equal(expectedX, animator.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Tracks_lay_over_the_authored_pose()
    {
        var clip = new AnimationClip(1f,
            Position: [new(0, [0, 0]), new(1, [0, 1])],
            Scale: [new(0, [1]), new(1, [1.5f], Curve.EaseOut)],
            Rotation: [new(0, [0]), new(1, [45], Curve.EaseInOut)]);
        using var world = new TestWorld();
        var animator = Animate(world, clip, o =>
        {
            o.Transform.LocalPosition = new Vector3(1, 0, 0);
            o.Transform.LocalScale = new Vector3(2, 2, 1);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        });
        world.Start();
        // Running half a second past the one-second clip leaves the last keys in force, so easing
        // has no part in the expected values: y is 0 + 1, scale is 2 * 1.5 = 3 (z is 1 * 1.5), and
        // the angle is 30 + 45 = 75.
        world.RunSeconds(1.5);

        Assert.False(animator.IsPlaying);
        var t = animator.Transform;
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
        Assert.Equal(new Vector3(3, 3, 1.5f), t.LocalScale);
        Assert.Equal(75f, t.LocalEulerAngles.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colour_and_alpha_tracks_multiply_the_authored_colour(bool onUIElement)
    {
        // A single key holds for the whole clip, so the frame count does not matter. Red becomes 1
        // * 0.5, and alpha takes both tracks: 0.8 * 1 * 0.5 = 0.4.
        var clip = new AnimationClip(1f, Color: [new(0, [0.5f, 1, 1, 1])], Alpha: [new(0, [0.5f])]);
        using var world = new TestWorld();
        var authored = new Color(1, 0.5f, 0.25f, 0.8f);
        // Only a placeholder: the author callback, run inside Animate, replaces it with a reader
        // of whichever component it adds.
        Func<Color> shown = () => Color.Clear;
        var animator = Animate(world, clip, o =>
        {
            if (onUIElement) { var e = o.AddComponent<UIImage>(); e.Color = authored; shown = () => e.Color; }
            else { var s = o.AddComponent<SpriteRenderer>(); s.Color = authored; shown = () => s.Color; }
        });
        world.Start();
        world.RunFrames(3);
        var c = shown();
        // Colours are compared exactly, so alpha is rounded first to drop the float error of its
        // product.
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f, 0.4f), c with { A = MathF.Round(c.A, 5) });
    }

    [Fact]
    public void An_untracked_property_stays_with_whoever_else_sets_it()
    {
        using var world = new TestWorld();
        // The clip has a position track only, and looping keeps the animator ticking after the
        // scale is set by hand.
        var animator = Animate(world, Ramp with { Loop = LoopMode.Loop });
        world.Start();
        world.RunFrames(2);
        animator.Transform.LocalScale = new Vector3(3);
        world.RunFrames(2);
        Assert.Equal(new Vector3(3), animator.Transform.LocalScale);
    }

    [Fact]
    public void A_copy_made_mid_clip_starts_from_the_authored_pose()
    {
        using var world = new TestWorld();
        var animator = Animate(world, Ramp, o => o.Transform.LocalPosition = new Vector3(10, 0, 0));
        world.Start();
        world.RunFrames(31);
        Assert.Equal(11f, animator.Transform.LocalPosition.X, 3);

        // The source stands at 10 + 1 = 11 here. A copy that took 11 as its authored pose would
        // add the clip on top of it and end at 11.5 instead of 10.5.
        var copy = world.Scene.Instantiate(animator.Object);
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.LocalPosition);
        world.RunFrames(15); // half a second: the copy restarts in its first frame and ticks in it too
        Assert.Equal(10.5f, copy.Transform.LocalPosition.X, 3);
        Assert.Equal(11.5f, animator.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_broken_clip_is_logged_at_start_and_the_object_is_left_alone()
    {
        using var world = new TestWorld();
        // An empty track is an error, unlike a track left out, which just leaves its property
        // alone.
        var animator = Animate(world, new AnimationClip(1f, Position: []), o => o.Transform.LocalPosition = new Vector3(2, 0, 0));
        world.Start();
        world.RunFrames(3);
        Assert.False(animator.IsPlaying);
        Assert.Equal(new Vector3(2, 0, 0), animator.Transform.LocalPosition);
        Assert.Contains(world.Log.Entries, e => e.Text.Contains("has no keyframes"));
    }

    [Fact]
    public void Ticks_allocate_nothing()
    {
        // Uses all five tracks, so the measured ticks go through each kind of blending, and
        // ping-pong keeps the clip from ending.
        var clip = new AnimationClip(1f, LoopMode.PingPong,
            Position: [new(0, [0, 0]), new(1, [1, 1], Curve.EaseInOut)], Scale: [new(0, [1]), new(1, [2])],
            Rotation: [new(0, [0]), new(1, [90])], Color: [new(0, [1, 1, 1]), new(1, [1, 0, 0])], Alpha: [new(0, [1]), new(1, [0])]);
        using var world = new TestWorld();
        var animator = Animate(world, clip, o => o.AddComponent<SpriteRenderer>());
        var light = world.Scene.CreateObject("lamp").AddComponent<Light2D>();
        world.Start();
        // These frames run before measuring, so one-time allocations of the start and the first
        // ticks are not counted.
        world.RunFrames(3);

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                animator.FrameTick();
                light.FrameTick();
            }
        }));
    }
}
