using System.Diagnostics;

namespace Velora.Platform.Time;

/// <summary>Keeps a loop without a vsynced window from spinning: waits until the next frame slot of the wall clock.</summary>
public sealed class FramePacer(int framesPerSecond = 60)
{
    private readonly long period = Stopwatch.Frequency / framesPerSecond;
    private long next = Stopwatch.GetTimestamp();

    public void Wait()
    {
        next += period;
        var now = Stopwatch.GetTimestamp();
        if (next < now) next = now; // fell behind: do not try to catch up
        else Thread.Sleep(TimeSpan.FromSeconds((next - now) / (double)Stopwatch.Frequency));
    }
}
