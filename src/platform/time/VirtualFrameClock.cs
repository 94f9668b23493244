namespace Velora.Platform.Time;

/// <summary>Steps exactly one frame period per frame; frame n happens at n / rate seconds, so nothing drifts.</summary>
public sealed class VirtualFrameClock(int framesPerSecond = 30) : IFrameClock
{
    private long frame = -1;

    public int FramesPerSecond { get; } = framesPerSecond;

    public double NextFrame() => ++frame / (double)FramesPerSecond;
}
