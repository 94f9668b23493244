namespace Velora.Platform.Recording;

/// <summary>Time the host gives (the frame loop's virtual time, say), counted from the first reading.</summary>
public sealed class VirtualRecordingClock(Func<double> nowSeconds) : IRecordingClock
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
