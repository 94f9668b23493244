/*
 * Exercises the tasks and delayed calls of a component in a TestWorld, whose frames advance
 * virtual time by 1/30 second from 0. A task is an iterator: StartTask runs it up to its first
 * yield, and the Wait it yields decides in which later frame it goes on. Tests start tasks on a
 * Holder, run frames or seconds, then compare the Events list the tasks have written to. No real
 * time passes between steps, so the times can be checked exactly.
 */
using Velora.Platform.Logging;
using Velora.Platform.Runtime;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Runtime;

public class DelayedTaskTests
{
    private sealed class Holder : Component
    {
        public List<string> Events = [];
        /// <summary>
        /// Called by name through Invoke. The time is written with three decimals, so frame 4 reads
        /// 0.133.
        /// </summary>
        public void Mark() => Events.Add($"called@{Scene.Time.Now:0.000}");
    }

    private sealed class Pending : IPendingRequest
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void Seconds_waits_resume_at_the_first_frame_at_or_after_their_time_and_run_to_the_first_wait_at_once()
    {
        using var world = new TestWorld();
        var holder = world.Scene.CreateObject("h").AddComponent<Holder>();
        world.Start();
        world.RunFrames(1);
        holder.StartTask(Waits(holder));
        Assert.Equal(["began@0.000"], holder.Events);
        // The wait is due at 0.15: frame 4 at 0.133 is too early, so the task resumes in frame 5
        // at 0.167.
        world.RunSeconds(0.2);
        Assert.Equal(["began@0.000", "after 0.15@0.167"], holder.Events);
    }

    private static IEnumerator<Wait?> Waits(Holder h)
    {
        h.Events.Add($"began@{h.Scene.Time.Now:0.000}");
        yield return Wait.Seconds(0.15f);
        h.Events.Add($"after 0.15@{h.Scene.Time.Now:0.000}");
    }

    [Fact]
    public void Tasks_due_in_the_same_frame_resume_in_start_order()
    {
        using var world = new TestWorld();
        var holder = world.Scene.CreateObject("h").AddComponent<Holder>();
        world.Start();
        // Equal waits started at the same moment fall due in the same frame, which leaves the
        // start order as the only thing to tell them apart.
        holder.StartTask(Named(holder, "first", 0.15f));
        holder.StartTask(Named(holder, "second", 0.15f));
        world.RunSeconds(0.3);
        Assert.Equal(["first", "second"], holder.Events);
    }

    private static IEnumerator<Wait?> Named(Holder h, string name, float wait)
    {
        yield return Wait.Seconds(wait);
        h.Events.Add(name);
    }

    [Fact]
    public void A_request_wait_resumes_when_the_request_is_done_and_disposing_releases_at_once()
    {
        using var world = new TestWorld();
        var holder = world.Scene.CreateObject("h").AddComponent<Holder>();
        world.Start();
        var pending = new Pending();
        var released = 0;
        IEnumerator<Wait?> Routine()
        {
            // The finally block counts releases both when the routine runs to its end and when it
            // is stopped at the yield.
            try
            {
                yield return Wait.For(pending);
                holder.Events.Add("done");
            }
            finally { released++; }
        }
        holder.StartTask(Routine());
        // Three frames without progress show that the wait depends on IsDone and not on time.
        world.RunFrames(3);
        Assert.Empty(holder.Events);
        pending.IsDone = true;
        world.RunFrames(1);
        Assert.Equal(["done"], holder.Events);
        Assert.Equal(1, released);

        var stopped = holder.StartTask(Routine());
        // StartTask has already brought the routine inside its try block, so stopping it has a
        // finally to run. No frame runs before the check, so the release has to happen within
        // Stop.
        stopped.Stop();
        Assert.Equal(2, released);
    }

    [Fact]
    public void A_failing_task_ends_and_is_logged_while_the_scene_goes_on()
    {
        using var world = new TestWorld();
        var holder = world.Scene.CreateObject("h").AddComponent<Holder>();
        world.Start();
        IEnumerator<Wait?> Failing()
        {
            // Puts the failure off to a later frame, so it is thrown while the scene runs the task
            // and not inside StartTask.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        holder.StartTask(Failing());
        holder.StartTask(Named(holder, "still runs", 0.1f));
        world.RunSeconds(0.2);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
        Assert.Equal(["still runs"], holder.Events);
    }

    [Fact]
    public void Delayed_calls_by_name_run_once_each_at_their_time()
    {
        using var world = new TestWorld();
        var holder = world.Scene.CreateObject("h").AddComponent<Holder>();
        world.Start();
        // The later call is registered first, so the result proves ordering by time. 0.11 falls
        // due in frame 4 (0.133) and 0.51 in frame 16 (0.533); running a full second would reveal
        // a repeated call.
        holder.Invoke(nameof(Holder.Mark), 0.51f);
        holder.Invoke(nameof(Holder.Mark), 0.11f);
        world.RunSeconds(1);
        Assert.Equal(["called@0.133", "called@0.533"], holder.Events);
        // An unknown name fails at the Invoke call itself, not when the delay is over.
        Assert.Throws<MissingMethodException>(() => holder.Invoke("NoSuchOperation", 1));
    }

    [Fact]
    public void Destroying_an_object_stops_its_tasks_at_the_end_of_the_frame()
    {
        using var world = new TestWorld();
        var holder = world.Scene.CreateObject("h").AddComponent<Holder>();
        world.Start();
        holder.StartTask(Named(holder, "never", 0.1f));
        holder.Invoke(nameof(Holder.Mark), 0.1f);
        // Destroyed before the next frame runs, while both the task and the delayed call still
        // have 0.1 seconds to go; neither may leave an event.
        world.Scene.Destroy(holder.Object);
        world.RunSeconds(0.5);
        Assert.Empty(holder.Events);
    }
}
