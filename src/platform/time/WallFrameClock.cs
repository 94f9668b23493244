using System.Diagnostics;

namespace Velora.Platform.Time;

/// <summary>Seconds of real time since the loop started.</summary>
public sealed class WallFrameClock : IFrameClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double NextFrame() => Elapsed;

    /// <summary>Seconds since the loop started, on any thread.</summary>
    public double Elapsed => Stopwatch.GetElapsedTime(start).TotalSeconds;

    /// <summary>This clock's reading at the <see cref="Stopwatch"/> timestamp <paramref name="timestamp"/>.</summary>
    public double ElapsedAt(long timestamp) => Stopwatch.GetElapsedTime(start, timestamp).TotalSeconds;
}
