namespace Velora.Platform.Time;

/// <summary>
/// Decides which fixed ticks fall due up to a frame's time. Tick k happens at k × period; after a stall
/// only the newest <see cref="MaxCatchUp"/> ticks run and the older ones are dropped, so a slow frame cannot spiral.
/// </summary>
public sealed class FixedStepper(float period = 0.02f, int maxCatchUp = 8)
{
    private long next;

    public float Period { get; } = period;
    public int MaxCatchUp { get; } = maxCatchUp;

    /// <summary>The ticks due at <paramref name="now"/>: indices First to First + Count - 1, oldest first.</summary>
    public (long First, int Count) Due(double now)
    {
        // The tolerance keeps k × 0.02 from missing a frame time that equals it in exact arithmetic.
        var last = (long)Math.Floor(now / Period + 1e-9);
        if (last - next + 1 > MaxCatchUp) next = last - MaxCatchUp + 1;
        var first = next;
        var count = (int)Math.Max(0, last - next + 1);
        next += count;
        return (first, count);
    }

    public double TimeOf(long tick) => tick * (double)Period;
}
