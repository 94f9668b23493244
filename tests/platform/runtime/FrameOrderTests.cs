/*
 * Fixes the order of work inside a frame and the timing of fixed ticks. A Recorder component, the
 * command handler, the render callback and a task write to one shared list, so its order is the
 * order in which FrameLoop ran them. VirtualFrameClock supplies frame times at a set rate, and
 * FixedStepper turns those times into the number of fixed ticks due. The last test asks the
 * stepper directly, without a scene.
 */
using Velora.Platform.Host;
using Velora.Platform.Runtime;
using Velora.Platform.Time;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Runtime;

public class FrameOrderTests
{
    private sealed class Recorder : Component, IFrameTick, IFixedTick
    {
        public List<string> Events = [];
        public void FrameTick() => Events.Add("frame");
        /// <summary>
        /// Records the time seen during the tick, which is the tick's own time: 0.02 in a frame at
        /// 0.033.
        /// </summary>
        public void FixedTick() => Events.Add($"fixed@{Scene.Time.Now:0.00}");
    }

    [Fact]
    public void One_frame_runs_commands_fixed_frame_tasks_render_end_of_frame_then_destruction()
    {
        var renderer = new RecordingRenderer();
        using var world = new TestWorld(renderer: renderer);
        var recorder = world.Scene.CreateObject("recorder").AddComponent<Recorder>();
        var doomed = world.Scene.CreateObject("doomed");
        // Notes at render time whether the object is already destroyed, which shows that
        // destruction waits until after rendering.
        renderer.OnRender = () => recorder.Events.Add(doomed.IsDestroyed ? "render (destroyed)" : "render");
        var loop = new FrameLoop(world.Scene, new VirtualFrameClock(30), new FixedStepper(0.02f), world.Commands,
            c => recorder.Events.Add("command " + c.Operation));
        world.Start();
        loop.RunFrame(); // frame 0 at t = 0: one fixed tick (tick 0)
        // Frame 0 leaves its own events behind; clearing them keeps the expected list to a single
        // frame.
        recorder.Events.Clear();

        world.Commands.Enqueue(new HostCommand("o", "op", ""));
        recorder.StartTask(Routine(recorder.Events, world.Scene, doomed));
        recorder.Events.Clear();
        loop.RunFrame(); // t = 1/30: tick 1 at 0.02 is due

        Assert.Equal(["command op", "fixed@0.02", "frame", "task resumed", "render", "end of frame"], recorder.Events);
        Assert.True(doomed.IsDestroyed);
    }

    private static IEnumerator<Wait?> Routine(List<string> events, Scene scene, SceneObject doomed)
    {
        yield return null;
        events.Add("task resumed");
        // Asks for destruction in the middle of the frame. The object must still count as alive at
        // render and at the end-of-frame wait, and be destroyed once RunFrame returns.
        scene.Destroy(doomed);
        yield return Wait.EndOfFrame;
        events.Add(doomed.IsDestroyed ? "end of frame (destroyed)" : "end of frame");
    }

    [Theory]
    [InlineData(30, 0.02f, 1.0, 51)]   // ticks at 0, 0.02, ..., 1.00
    [InlineData(60, 0.02f, 0.5, 26)]
    public void Fixed_ticks_follow_their_period_whatever_the_frame_rate(int fps, float period, double seconds, int expectedTicks)
    {
        using var world = new TestWorld();
        var recorder = world.Scene.CreateObject("r").AddComponent<Recorder>();
        var loop = new FrameLoop(world.Scene, new VirtualFrameClock(fps), new FixedStepper(period), world.Commands, _ => { });
        world.Start();
        // The bound is inclusive because frame 0 is at time 0: 1 second at 30 fps takes 31 frames,
        // and ticks 0 to 50 make 51. At 60 fps, half a second also takes 31 frames, with ticks 0
        // to 25.
        for (var i = 0; i <= (int)Math.Round(seconds * fps); i++) loop.RunFrame();
        Assert.Equal(expectedTicks, recorder.Events.Count(e => e.StartsWith("fixed")));
    }

    [Fact]
    public void Catch_up_after_a_stall_is_capped()
    {
        var stepper = new FixedStepper(0.02f, maxCatchUp: 5);
        Assert.Equal(1, stepper.Due(0).Count);
        // Tick 0 has run, so ticks 1 to 500 are due at 10 seconds. The cap keeps the newest five,
        // 496 to 500.
        var (first, count) = stepper.Due(10.0);
        Assert.Equal(5, count);
        Assert.Equal(500, first + count - 1); // the newest tick is the one at the frame's time
        // Only tick 501 is due now: the ticks skipped by the cap are dropped, not made up later.
        Assert.Equal(1, stepper.Due(10.02).Count);
    }
}
