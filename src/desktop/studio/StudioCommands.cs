using Velora.Authoring;
using Velora.Platform.Host;

namespace Velora.Desktop.Studio;

/// <summary>
/// The studio's way into the scene: the same host commands any other host sends, queued for the start of the next
/// frame, so every choice is stored by the bridge as it would be for them.
/// </summary>
public sealed class StudioCommands(HostCommandQueue queue, bool opening = false)
{
    /// <summary>The studio's opening commands: they go before anything a host has sent meanwhile.</summary>
    public static StudioCommands Opening(HostCommandQueue queue) => new(queue, opening: true);

    public void ToBridge(string operation, string argument = "") => Send(new HostCommand(SceneBuilder.BridgeObjectName, operation, argument));

    public void ToController(string operation, string argument = "") => Send(new HostCommand(SceneBuilder.ControllerObjectName, operation, argument));

    public void ToWords(string operation, string argument = "") => Send(new HostCommand(SceneBuilder.WordsObjectName, operation, argument));

    private void Send(HostCommand command)
    {
        if (opening) queue.EnqueueOpening(command);
        else queue.Enqueue(command);
    }
}
