/*
 * Checks the order in which queued commands reach a handler when a delivery is cut short or a
 * command is held back. DeliverPending takes the handler and, optionally, a callback that says
 * whether there is time for more. What a delivery leaves behind stays in the queue for a later
 * call.
 */
using Velora.Platform.Host;

namespace Velora.Tests.Platform.Host;

public class HostCommandQueueTests
{
    /// <summary>
    /// The number travels as the argument, so a list of arguments shows the order of delivery.
    /// </summary>
    private static HostCommand Command(int n, string operation = "Op") => new("Obj", operation, n.ToString());

    [Fact]
    public void A_delivery_that_runs_out_of_time_leaves_the_rest_in_order_for_the_next()
    {
        var queue = new HostCommandQueue();
        for (var i = 0; i < 10; i++) queue.Enqueue(Command(i));
        var delivered = new List<List<string>>();

        while (delivered.Sum(d => d.Count) < 10)
        {
            var frame = new List<string>();
            // The callback stands in for a clock: it turns false once three commands have gone, so
            // ten commands need four deliveries.
            queue.DeliverPending(c => frame.Add(c.Argument), () => frame.Count < 3);
            delivered.Add(frame);
        }

        Assert.Equal([3, 3, 3, 1], delivered.Select(d => d.Count));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i.ToString()), delivered.SelectMany(d => d));
    }

    [Fact]
    public void At_least_one_command_goes_even_when_the_time_is_already_up()
    {
        var queue = new HostCommandQueue();
        queue.Enqueue(Command(1));
        queue.Enqueue(Command(2));
        var delivered = new List<HostCommand>();

        queue.DeliverPending(delivered.Add, () => false);

        Assert.Equal([Command(1)], delivered);
    }

    [Fact]
    public void Held_commands_wait_in_order_while_others_pass_and_go_first_once_let_go()
    {
        var recording = true;
        // Hold reads the captured variable at delivery time, so clearing recording later lets the
        // waiting commands go without queueing them again.
        var queue = new HostCommandQueue { Hold = c => recording && c.Operation == "Change" };
        var delivered = new List<string>();
        queue.Enqueue(Command(1, "Change"));
        queue.Enqueue(Command(2, "Save"));
        queue.Enqueue(Command(3, "Change"));

        queue.DeliverPending(c => delivered.Add(c.Argument));
        Assert.Equal(["2"], delivered);

        queue.Enqueue(Command(4, "Change"));
        queue.DeliverPending(c => delivered.Add(c.Argument));
        Assert.Equal(["2"], delivered);

        recording = false;
        queue.Enqueue(Command(5, "Save"));
        queue.DeliverPending(c => delivered.Add(c.Argument));
        // 4 was queued during the hold and lines up behind 1 and 3; 5 came last and follows them
        // all.
        Assert.Equal(["2", "1", "3", "4", "5"], delivered);
    }
}
