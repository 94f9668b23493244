/*
 * Checks that both recording clocks count from their first reading: one over a supplied time
 * source in seconds, the other over real time with eight threads asking at once.
 */
using Velora.Platform.Recording;

namespace Velora.Tests.Platform.Recording;

public class RecordingClockTests
{
    [Fact]
    public void The_virtual_clock_counts_from_its_first_reading()
    {
        var now = 12.25;
        var clock = new TimeSourceRecordingClock(() => now);
        Assert.Equal(0, clock.TimestampNs());
        now = 12.75;
        // 12.75 − 12.25 is 0.5 s, exact in binary, so the nanoseconds can be compared without a
        // tolerance.
        Assert.Equal(500_000_000, clock.TimestampNs());
    }

    [Fact]
    public void The_wall_clock_starts_at_zero_and_never_runs_back_when_threads_race_for_the_first_reading()
    {
        var clock = new WallRecordingClock();
        using var go = new ManualResetEventSlim();
        var readings = new long[8][];
        var threads = Enumerable.Range(0, readings.Length).Select(t => new Thread(() =>
        {
            go.Wait();
            readings[t] = Enumerable.Range(0, 1000).Select(_ => clock.TimestampNs()).ToArray();
        })).ToList();
        threads.ForEach(t => t.Start());
        go.Set();
        threads.ForEach(t => t.Join());

        // At least one thread must have read the exact zero. Order is checked within each thread
        // only, as the threads' readings have no known order between them.
        Assert.Contains(0, readings.Select(r => r[0]));
        Assert.All(readings, r =>
        {
            Assert.True(r[0] >= 0);
            for (var i = 1; i < r.Length; i++) Assert.True(r[i] >= r[i - 1]);
        });
    }
}
