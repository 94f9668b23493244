using Velora.Desktop;
using Velora.Platform.Host;
using Velora.Platform.Runtime;
using Velora.Platform.Time;
using Velora.Tests.Support;

namespace Velora.Tests.Hostile;

internal static class StudioRoutes
{
    /// <summary>
    /// A frame loop over the studio's scene that delivers its queued commands through the desktop host's own routes,
    /// as the program does; <paramref name="seen"/> is told of each command just before it is delivered.
    /// </summary>
    public static FrameLoop HostLoop(this Studio studio, TimeSpan? commandTime = null, Action<HostCommand>? seen = null)
    {
        var router = new HostCommandRouter(studio.World.Log);
        HostCommandRoutes.Register(router, studio.Composed);
        return new FrameLoop(studio.World.Scene, new VirtualFrameClock(30), new FixedStepper(0.02f), studio.World.Commands,
            command =>
            {
                seen?.Invoke(command);
                router.Deliver(command);
            }, commandTime);
    }
}
