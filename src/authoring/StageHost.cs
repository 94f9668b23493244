using Velora.Platform.Host;

namespace Velora.Authoring;

/// <summary>No host: the stage runs as in the authoring environment, where nothing calls back.</summary>
internal sealed class StageHost : IHostBridge
{
    public bool IsAuthoringEnvironment => true;

    public IHostActivity GetCurrentActivity() => throw new InvalidOperationException("The effect stage has no host to call.");
}
