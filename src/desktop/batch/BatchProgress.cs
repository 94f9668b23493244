using System.Globalization;

namespace Velora.Desktop.Batch;

/// <summary>
/// Counts the batch's jobs as they start and end, and guesses the time left. A running export's own progress
/// says how long it has to go, from its pace since its recording began; a waiting job is taken to last as long
/// as the jobs exported so far, or, before any has ended, as long as the running ones look to last. When every
/// job runs at once, as a batch no bigger than the machine does, the running ones' progress is all there is.
/// </summary>
public sealed class BatchProgress(int total, int parallel, TimeProvider clock)
{
    /// <summary>Less of a recording than this says too little of its pace.</summary>
    private const double KnownPaceAfter = 0.02;

    private sealed class RunningJob(long started)
    {
        public long Started { get; } = started;
        public long RecordingStarted { get; set; }
        public double FirstFraction { get; set; } = double.NaN;
        public double Fraction { get; set; }
    }

    private readonly Lock gate = new();
    private readonly Dictionary<int, RunningJob> running = [];
    private int done, failed, stopped, exported;
    private double exportSeconds;

    public void Started(int line)
    {
        lock (gate) running[line] = new RunningJob(clock.GetTimestamp());
    }

    /// <summary>The job's recording has got this far, from 0 to 1.</summary>
    public void Advanced(int line, double fraction)
    {
        lock (gate)
        {
            if (!running.TryGetValue(line, out var job)) return;
            if (double.IsNaN(job.FirstFraction)) (job.RecordingStarted, job.FirstFraction) = (clock.GetTimestamp(), fraction);
            job.Fraction = Math.Max(job.Fraction, fraction);
        }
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
            if (running.Count + waiting == 0) return text;
            var now = clock.GetTimestamp();
            var paced = running.Values.Select(job => (Job: job, Left: LeftByPace(job, now))).ToList();
            var guesses = paced.Where(p => p.Left is not null).Select(p => Seconds(p.Job.Started, now) + p.Left!.Value).ToList();
            double? average = exported > 0 ? exportSeconds / exported : guesses.Count > 0 ? guesses.Average() : null;
            if (average is not { } perJob) return text + ", time left not known yet";

            var left = paced.Select(p => p.Left ?? Math.Max(0, perJob - Seconds(p.Job.Started, now))).ToList();
            // The work shared over the slots, but never less than the longest running export still needs.
            var seconds = Math.Max(left.DefaultIfEmpty(0).Max(), (waiting * perJob + left.Sum()) / Math.Max(1, parallel));
            var span = TimeSpan.FromSeconds(seconds);
            if (span < TimeSpan.FromSeconds(1)) return running.Count > 0 ? text + ", finishing" : text;
            return text + string.Create(CultureInfo.InvariantCulture, $", about {(int)span.TotalHours}:{span.Minutes:00}:{span.Seconds:00} left");
        }
    }

    private double? LeftByPace(RunningJob job, long now)
    {
        var progressed = job.Fraction - job.FirstFraction;
        if (double.IsNaN(progressed) || progressed < KnownPaceAfter) return null;
        return (1 - job.Fraction) * Seconds(job.RecordingStarted, now) / progressed;
    }

    private double Seconds(long from, long to) => clock.GetElapsedTime(from, to).TotalSeconds;
}
