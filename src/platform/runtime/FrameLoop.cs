using Velora.Platform.Host;
using Velora.Platform.Prefs;
using Velora.Platform.Time;

namespace Velora.Platform.Runtime;

/// <summary>
/// The one place where the order of a frame is written:
/// time and audio advance → host commands delivered → components added since the last frame start → pointer
/// events → fixed ticks due → frame ticks → delayed tasks and calls due → render → end-of-frame waits → destruction.
/// The pointer is tested against the overlay as the last render laid it out: what the user sees.
/// </summary>
/// <param name="commandTime">
/// How long one frame may spend delivering host commands before it leaves the rest to the next frames, so a flood
/// of commands never stalls the window; null delivers all at once (a virtual clock, whose runs must repeat exactly).
/// </param>
public sealed class FrameLoop(Scene scene, IFrameClock clock, FixedStepper fixedStepper, HostCommandQueue commands, Action<HostCommand> deliver,
    TimeSpan? commandTime = null)
{
    private readonly SmoothedDelta smoothed = new();
    private double lastFrame;
    private long frameCount;

    public Scene Scene { get; } = scene;

    public void RunFrame()
    {
        var now = clock.NextFrame();
        var delta = frameCount == 0 ? 0f : (float)(now - lastFrame);
        lastFrame = now;
        var frameTime = new FrameTime(now, delta, smoothed.Update(delta), fixedStepper.Period, frameCount++);
        Scene.Time = frameTime;
        Scene.Services.Audio.Device.AdvanceTo(now);

        DeliverCommands();
        Scene.StartPending();
        Scene.UI.Route();

        var (first, count) = fixedStepper.Due(now);
        for (var k = first; k < first + count; k++)
        {
            Scene.Time = frameTime with { Now = fixedStepper.TimeOf(k), DeltaTime = fixedStepper.Period };
            Scene.RunFixedTicks();
        }
        Scene.Time = frameTime;

        Scene.RunFrameTicks();
        Scene.Tasks.RunDue();
        if (Scene.DrawsFrame) Scene.Services.Renderer.Render(Scene);
        Scene.LastRenderTime = now;
        Scene.Tasks.RunEndOfFrame();
        Scene.CommitDestruction();
    }

    /// <summary>The frame's commands save the store once between them, not once each: each save is a durable write.</summary>
    private void DeliverCommands()
    {
        using var batch = (Scene.Services.Prefs as ISaveBatching)?.BatchSaves();
        if (commandTime is not { } budget)
        {
            commands.DeliverPending(deliver);
            return;
        }
        var wall = Scene.Services.WallClock;
        var start = wall.GetTimestamp();
        commands.DeliverPending(deliver, () => wall.GetElapsedTime(start) < budget);
    }
}
