using System.Diagnostics;

namespace Velora.Platform.Recording;

/// <summary>Real time, counted from the first reading by whichever thread makes it.</summary>
public sealed class WallRecordingClock : IRecordingClock
{
    private const long Unset = long.MinValue;
    private static readonly double NanosecondsPerTick = 1e9 / Stopwatch.Frequency;

    private long origin = Unset;

    public long TimestampNs()
    {
        var now = Stopwatch.GetTimestamp();
        var first = Interlocked.CompareExchange(ref origin, now, Unset);
        if (first == Unset) return 0;
        // A thread that read the time just before another set the origin sees a tick or two below it.
        var ticks = Math.Max(0, now - first);
        return (long)(ticks * NanosecondsPerTick);
    }
}
