using System.Diagnostics;

namespace Velora.Platform.Time;

/// <summary>Seconds of real time since the loop started.</summary>
public sealed class WallFrameClock : IFrameClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public bool IsVirtual => false;

    public double NextFrame() => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
