namespace Velora.Platform.Recording;

/// <summary>
/// Reads the time a source gives (the frame loop's time, the mix's place, the wall clock: the host chooses, per
/// thread if it likes), counted from the first reading; live and offline recordings both use it.
/// </summary>
public sealed class TimeSourceRecordingClock(Func<double> nowSeconds) : IRecordingClock
{
    private readonly Lock gate = new();
    private double? origin;

    public long TimestampNs()
    {
        var now = nowSeconds();
        double start;
        lock (gate) start = origin ??= now;
        return Math.Max(0, (long)Math.Round((now - start) * 1e9, MidpointRounding.AwayFromZero));
    }
}
