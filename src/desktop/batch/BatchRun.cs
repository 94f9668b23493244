using System.Diagnostics;

namespace Velora.Desktop.Batch;

/// <summary>One run of a batch over a jobs file: chooses the jobs and the plan, runs them and keeps the summary.</summary>
public sealed class BatchRun(JobsFile file, StudioCommand program, BatchConsole console, TimeProvider clock)
{
    /// <returns>The process exit code: 0 when every chosen job's video is whole.</returns>
    public int Run(int? only, int? requestedJobs, int cores, CancellationToken stop)
    {
        var started = clock.GetUtcNow();
        var timer = Stopwatch.StartNew();
        var jobs = file.Jobs;
        var malformed = file.Malformed;
        if (only is { } line)
        {
            // The other lines are the other array tasks' business.
            jobs = [.. jobs.Where(j => j.Line == line)];
            malformed = [.. malformed.Where(m => m.Line == line)];
            if (jobs.Count + malformed.Count == 0)
            {
                // A blank line is a gap in the catalogue; an index past its end is a mistake in the submission.
                var blank = line <= file.LineCount;
                console.Say(blank ? $"line {line} of {file.Path} is blank: nothing to do" : $"{file.Path} has only {file.LineCount} lines, not {line}");
                return blank ? 0 : 1;
            }
        }

        var plan = BatchPlan.Choose(cores, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes, requestedJobs, jobs.Count);
        var folder = new BatchFolder(file.Path);
        var summaryPath = folder.SummaryPath(only);
        console.Say($"{jobs.Count} job{(jobs.Count == 1 ? "" : "s")} from {file.Path}; {plan.Reason}");

        BatchSummary Summary(IReadOnlyList<JobReport> reports) => new(file.Path, started, Math.Round(timer.Elapsed.TotalSeconds, 2), cores,
            plan.Parallel, plan.ThreadsPerJob, plan.Reason,
            reports.Count(r => r.Status == JobStatus.Succeeded), reports.Count(r => r.Status == JobStatus.Skipped),
            reports.Count(r => r.Status == JobStatus.Failed), reports.Count(r => r.Status == JobStatus.Stopped),
            reports.Count(r => r.Status == JobStatus.Malformed), [.. reports.OrderBy(r => r.Line)]);

        // A summary that cannot be written as jobs end must not stop the jobs; the last write says why.
        void WriteAsJobsEnd(IReadOnlyList<JobReport> reports)
        {
            try
            {
                folder.WriteSummary(summaryPath, Summary(reports));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        IReadOnlyList<JobReport> final;
        try
        {
            final = new BatchRunner(program, plan, folder, console, clock).Run(jobs, malformed, WriteAsJobsEnd, stop);
            folder.WriteSummary(summaryPath, Summary(final));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.Say($"the batch's folder {folder.Path} cannot be written: {e.Message}");
            return 1;
        }
        var summary = Summary(final);
        console.Say($"{summary.Succeeded} exported, {summary.Skipped} already whole, {summary.Failed} failed, {summary.Stopped} stopped, "
                    + $"{summary.Malformed} malformed in {summary.Seconds:0.0} s; summary: {summaryPath}");
        return final.All(r => r.IsGood) ? 0 : 1;
    }
}
