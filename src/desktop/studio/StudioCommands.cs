using Velora.Authoring;
using Velora.Platform.Host;

namespace Velora.Desktop.Studio;

/// <summary>
/// The studio's way into the scene: the same host commands any other host sends, queued for the start of the next
/// frame, so every choice is stored by the bridge as it would be for them.
/// </summary>
public sealed class StudioCommands(HostCommandQueue queue)
{
    public void ToBridge(string operation, string argument = "") =>
        queue.Enqueue(new HostCommand(SceneBuilder.BridgeObjectName, operation, argument));

    public void ToController(string operation, string argument = "") =>
        queue.Enqueue(new HostCommand(SceneBuilder.ControllerObjectName, operation, argument));

    public void ToWords(string operation, string argument = "") =>
        queue.Enqueue(new HostCommand(SceneBuilder.WordsObjectName, operation, argument));
}
