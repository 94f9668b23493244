namespace Velora.Bench;

/// <summary>Elapsed wall time from the given clock, in the units the benchmarks report.</summary>
public readonly struct WallTimer(TimeProvider clock)
{
    private readonly long start = clock.GetTimestamp();

    public double Seconds => clock.GetElapsedTime(start).TotalSeconds;
    public double Milliseconds => clock.GetElapsedTime(start).TotalMilliseconds;
    public double Microseconds => clock.GetElapsedTime(start).TotalMicroseconds;
}
