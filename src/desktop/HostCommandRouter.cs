using Velora.Platform.Host;
using Velora.Platform.Logging;

namespace Velora.Desktop;

/// <summary>
/// Hands host commands to the handlers registered for their object and operation. Only registered pairs can be
/// reached; anything else, and any handler failure, is logged so a bad command never stops the frame.
/// </summary>
public sealed class HostCommandRouter(ILog log)
{
    private readonly Dictionary<(string Object, string Operation), Action<string>> handlers = [];

    public void Register(string objectName, string operation, Action<string> handler)
    {
        if (!handlers.TryAdd((objectName, operation), handler))
            throw new InvalidOperationException($"A handler for host command {objectName} {operation} is already registered.");
    }

    /// <summary>Runs the command's handler on the calling thread, which is the main thread at the start of a frame.</summary>
    public void Deliver(HostCommand command)
    {
        if (!handlers.TryGetValue((command.Object, command.Operation), out var handler))
        {
            log.Error($"Unknown host command {command.Object} {command.Operation}");
            return;
        }

        try
        {
            handler(command.Argument);
        }
        catch (Exception exception)
        {
            log.Error($"Host command {command.Object} {command.Operation} failed: {exception.GetType().Name}: {exception.Message}");
        }
    }
}
