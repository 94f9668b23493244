using System.Collections.Concurrent;

namespace Velora.Platform.Host;

/// <summary>Commands arrive on reader threads and are delivered on the main thread at the start of a frame.</summary>
public sealed class HostCommandQueue
{
    private readonly ConcurrentQueue<HostCommand> pending = new();

    public void Enqueue(HostCommand command) => pending.Enqueue(command);

    /// <summary>Hands every command queued so far to <paramref name="deliver"/>, in arrival order.</summary>
    public void DeliverPending(Action<HostCommand> deliver)
    {
        while (pending.TryDequeue(out var command)) deliver(command);
    }
}
