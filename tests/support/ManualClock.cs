namespace Velora.Tests.Support;

/// <summary>A wall clock that moves only when the test advances it.</summary>
public sealed class ManualClock : TimeProvider
{
    public long Ticks;
    public override long GetTimestamp() => Ticks;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public void Advance(double seconds) => Ticks += (long)(seconds * TimeSpan.TicksPerSecond);
}
