namespace Velora.Platform.Time;

/// <summary>
/// What components read about time during one callback. During fixed ticks <see cref="Now"/> is the
/// fixed tick's own time and <see cref="DeltaTime"/> the fixed period, so a rate gate sees every step.
/// </summary>
public readonly record struct FrameTime(double Now, float DeltaTime, float SmoothDeltaTime, float FixedDeltaTime, long FrameCount)
{
    public static FrameTime Start(float fixedDeltaTime) => new(0, 0, 0, fixedDeltaTime, 0);
}
