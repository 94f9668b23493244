namespace Velora.Platform.Audio;

/// <summary>Loudness measures over a source's newest output samples.</summary>
public static class AudioLevels
{
    /// <summary>
    /// Root mean square of the newest N samples of an output channel, N being the power of two closest to
    /// <paramref name="sampleCount"/> (a tie goes up) and at most <see cref="AudioSource.HistoryLength"/>.
    /// Missing history counts as silence. Reads the history in place, so it allocates nothing.
    /// </summary>
    public static float Rms(AudioSource source, int sampleCount, int channel)
    {
        var n = Math.Min(ClosestPowerOfTwo(sampleCount), AudioSource.HistoryLength);
        return (float)Math.Sqrt(source.SumOfSquaresNewest(n, channel) / n);
    }

    /// <summary>The power of two nearest to <paramref name="count"/>; halfway between two goes to the larger.</summary>
    public static int ClosestPowerOfTwo(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        var lower = 1 << (31 - int.LeadingZeroCount(count));
        if (lower == count || lower == 1 << 30) return lower;
        var upper = lower << 1;
        return count - lower < upper - count ? lower : upper;
    }
}
