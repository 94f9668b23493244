using System.Diagnostics;

namespace Velora.Desktop.Batch;

/// <summary>
/// One run of a batch over a jobs file: chooses the jobs, refuses before any rendering those whose output would
/// destroy a file, chooses the plan, runs the rest and keeps the summary.
/// </summary>
public sealed class BatchRun(JobsFile file, StudioCommand program, BatchConsole console, TimeProvider clock)
{
    /// <summary>The lines without a "split" of their own take the batch's.</summary>
    public static IReadOnlyList<BatchJob> WithSplit(IReadOnlyList<BatchJob> jobs, int? split) =>
        split is { } pieces ? [.. jobs.Select(j => j.Split is null ? j with { Split = pieces } : j)] : jobs;

    /// <param name="only">An array index: the job of the index-th line that is not blank.</param>
    /// <param name="outputsAnywhere">Whether outputs may lie outside the jobs file's folder.</param>
    /// <param name="split">Into how many pieces each line without a "split" of its own is split.</param>
    /// <param name="joinPieces">Join the pieces that separate tasks made instead of exporting.</param>
    /// <returns>The process exit code: 0 when every chosen job's video is whole.</returns>
    public int Run(int? only, int? requestedJobs, int cores, bool outputsAnywhere, CancellationToken stop, int? split = null, bool joinPieces = false)
    {
        var started = clock.GetUtcNow();
        var timer = Stopwatch.StartNew();
        var jobs = WithSplit(file.Jobs, split);
        var malformed = file.Malformed;
        string? onlyId = null;
        if (only is { } index)
        {
            if (index > file.IndexedLines.Count)
            {
                // An index past the end is a mistake in the submission, not a job done.
                console.Say($"{file.Path} has only {file.IndexedLines.Count} jobs (lines that are not blank), not {index}");
                return 1;
            }
            // The other lines are the other array tasks' business.
            var line = file.IndexedLines[index - 1];
            jobs = [.. jobs.Where(j => j.Line == line)];
            malformed = [.. malformed.Where(m => m.Line == line)];
            onlyId = jobs.Count == 1 ? jobs[0].Id : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"line-{line}");
        }

        var folder = new BatchFolder(file.Path);
        var (accepted, refused) = OutputGuard.Check(file, jobs, folder, new BatchManifest(folder), outputsAnywhere);
        jobs = accepted;
        IReadOnlyList<JobReport> unrun =
        [
            .. malformed.Select(m => new JobReport(m.Line, null, JobStatus.Malformed, 0, m.Reason, Index: file.IndexOf(m.Line))),
            .. refused.Select(r => new JobReport(r.Line, r.Output, JobStatus.Refused, 0, r.Reason, Id: r.Id, Index: file.IndexOf(r.Line))),
        ];
        var plan = BatchPlan.Choose(cores, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes, requestedJobs, jobs.Count);
        var summaryPath = folder.SummaryPath(onlyId);
        console.Say($"{jobs.Count} job{(jobs.Count == 1 ? "" : "s")} from {file.Path}; {plan.Reason}");

        BatchSummary Summary(IReadOnlyList<JobReport> reports) => new(file.Path, started, Math.Round(timer.Elapsed.TotalSeconds, 2), cores,
            plan.Parallel, plan.ThreadsPerJob, plan.Reason,
            reports.Count(r => r.Status == JobStatus.Succeeded), reports.Count(r => r.Status == JobStatus.Skipped),
            reports.Count(r => r.Status == JobStatus.Failed), reports.Count(r => r.Status == JobStatus.Stopped),
            reports.Count(r => r.Status == JobStatus.Malformed), reports.Count(r => r.Status == JobStatus.Refused), [.. reports.OrderBy(r => r.Line)]);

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
            final = new BatchRunner(program, plan, file, folder, console, clock, joinPieces).Run(jobs, unrun, WriteAsJobsEnd, stop);
            folder.WriteSummary(summaryPath, Summary(final));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.Say($"the batch's folder {folder.Path} cannot be written: {e.Message}");
            return 1;
        }
        var summary = Summary(final);
        console.Say($"{summary.Succeeded} exported, {summary.Skipped} already whole, {summary.Failed} failed, {summary.Stopped} stopped, "
                    + $"{summary.Malformed} malformed, {summary.Refused} refused in {summary.Seconds:0.0} s; summary: {summaryPath}");
        return final.All(r => r.IsGood) ? 0 : 1;
    }
}
