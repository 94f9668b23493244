using System.Collections.Concurrent;

namespace Velora.Platform.Host;

/// <summary>
/// Commands arrive on reader threads and are delivered on the main thread at the start of a frame, in arrival
/// order, after the program's own opening commands. Commands that <see cref="Hold"/> says must wait are kept back, in order, until it lets them go.
/// </summary>
public sealed class HostCommandQueue
{
    private readonly ConcurrentQueue<HostCommand> pending = new();
    private readonly ConcurrentQueue<HostCommand> opening = new();
    private readonly Queue<HostCommand> held = new();

    /// <summary>Main thread: true for a command that must wait for now; asked again at each delivery.</summary>
    public Func<HostCommand, bool>? Hold { get; set; }

    public void Enqueue(HostCommand command) => pending.Enqueue(command);

    /// <summary>
    /// A command of the program's own opening (the composition it starts with): delivered before every command
    /// enqueued otherwise, whenever those arrived, so what a host sends at once is applied after it and wins.
    /// </summary>
    public void EnqueueOpening(HostCommand command) => opening.Enqueue(command);

    /// <summary>
    /// Hands the commands queued so far to <paramref name="deliver"/>: first those held back that may now go, then
    /// the new ones. <paramref name="mayGoOn"/>, asked after each command, can end the delivery early (a frame's
    /// time is up); the rest stay queued, in order, for the next call. At least one command is delivered per call.
    /// </summary>
    public void DeliverPending(Action<HostCommand> deliver, Func<bool>? mayGoOn = null)
    {
        var delivered = false;
        bool MayDeliver() => !delivered || mayGoOn?.Invoke() != false;

        while (held.TryPeek(out var first) && Hold?.Invoke(first) != true)
        {
            if (!MayDeliver()) return;
            deliver(held.Dequeue());
            delivered = true;
        }
        while (MayDeliver() && (opening.TryDequeue(out var command) || pending.TryDequeue(out command)))
        {
            // A command that must wait goes behind those already waiting, so they keep their order.
            if (Hold?.Invoke(command) == true) held.Enqueue(command);
            else
            {
                deliver(command);
                delivered = true;
            }
        }
    }
}
