using System.Globalization;

namespace Velora.Desktop.Batch;

/// <summary>
/// Counts the batch's jobs as they start and end, and guesses the time left from the jobs exported so far:
/// each waiting job takes as long as they took on average, each running one the rest of that average.
/// </summary>
public sealed class BatchProgress(int total, int parallel, TimeProvider clock)
{
    private readonly Lock gate = new();
    private readonly Dictionary<int, long> running = [];
    private int done, failed, stopped, exported;
    private double exportSeconds;

    public void Started(int line)
    {
        lock (gate) running[line] = clock.GetTimestamp();
    }

    public void Ended(int line, JobReport report)
    {
        lock (gate)
        {
            running.Remove(line);
            if (report.IsGood) done++;
            else if (report.Status == JobStatus.Stopped) stopped++;
            else failed++;
            if (report.Status == JobStatus.Succeeded)
            {
                exported++;
                exportSeconds += report.Seconds;
            }
        }
    }

    /// <summary>Jobs whose line holds nothing to run count as failed from the start.</summary>
    public void Malformed(int count)
    {
        lock (gate) failed += count;
    }

    public string Line()
    {
        lock (gate)
        {
            var waiting = total - done - failed - stopped - running.Count;
            var text = $"{done} done, {failed} failed, {running.Count} running, {waiting} waiting" + (stopped > 0 ? $", {stopped} stopped" : "");
            if (exported == 0) return running.Count + waiting == 0 ? text : text + ", time left not known yet";
            var average = exportSeconds / exported;
            var now = clock.GetTimestamp();
            var work = waiting * average + running.Values.Sum(started => Math.Max(0, average - clock.GetElapsedTime(started, now).TotalSeconds));
            var left = TimeSpan.FromSeconds(work / Math.Max(1, parallel));
            if (left < TimeSpan.FromSeconds(1)) return running.Count > 0 ? text + ", finishing" : text;
            return text + string.Create(CultureInfo.InvariantCulture, $", about {(int)left.TotalHours}:{left.Minutes:00}:{left.Seconds:00} left");
        }
    }
}
