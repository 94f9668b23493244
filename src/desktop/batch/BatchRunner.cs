using System.Diagnostics;
using System.Globalization;

namespace Velora.Desktop.Batch;

/// <summary>
/// Runs a batch's jobs, a few at once as the plan says, each in its own fresh data folder under the work folder.
/// A job holds its output's lock while it runs. A video this job made, from the line and inputs as they are now,
/// is skipped; one the batch made from another version of the line is exported again; a file the batch did not
/// make, or that changed since, is never touched. A failed job fails alone. Asked to stop, it starts nothing more
/// and stops the running exports cleanly.
/// </summary>
/// <param name="joinsPieces">Each job's export is the join of the pieces that separate tasks made (a scheduler's join job).</param>
public sealed class BatchRunner(StudioCommand program, BatchPlan plan, JobsFile file, BatchFolder folder, BatchConsole console, TimeProvider clock,
    bool joinsPieces = false)
{
    private static readonly TimeSpan StatusPeriod = TimeSpan.FromSeconds(0.5);

    /// <summary>The error of a job the run stopped before it began.</summary>
    public const string NotStarted = "not started";

    private readonly BatchManifest manifest = new(folder);

    /// <param name="unrun">The lines that hold no job or were refused, reported as they are.</param>
    public IReadOnlyList<JobReport> Run(IReadOnlyList<BatchJob> jobs, IReadOnlyList<JobReport> unrun,
        Action<IReadOnlyList<JobReport>> changed, CancellationToken stop)
    {
        var reports = new JobReport?[jobs.Count];
        var all = () => (IReadOnlyList<JobReport>)[.. unrun,
            .. reports.Select((r, i) => r ?? Report(jobs[i], JobStatus.Stopped, 0, NotStarted))];
        var progress = new BatchProgress(jobs.Count + unrun.Count, plan.Parallel, clock);
        progress.Malformed(unrun.Count);
        foreach (var line in unrun) console.Say(Describe(line));
        var next = -1;
        var status = new Timer(_ => console.Status(progress.Line()), null, TimeSpan.Zero, StatusPeriod);
        var workers = Enumerable.Range(0, plan.Parallel).Select(_ => Task.Factory.StartNew(() =>
        {
            while (!stop.IsCancellationRequested && Interlocked.Increment(ref next) is var i && i < jobs.Count)
            {
                progress.Started(jobs[i].Line);
                var report = RunJob(jobs[i], progress, stop);
                progress.Ended(jobs[i].Line, report);
                console.Say(Describe(report));
                lock (reports)
                {
                    reports[i] = report;
                    changed(all());
                }
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        Task.WaitAll(workers);
        // Waits for a redraw under way, so the last status line is the final count.
        using (var stopped = new ManualResetEvent(false))
            if (status.Dispose(stopped)) stopped.WaitOne();
        console.Status(progress.Line());
        console.End();
        return all();
    }

    public JobReport Report(BatchJob job, JobStatus status, double seconds, string? error, string? log = null) =>
        new(job.Line, job.Output, status, Math.Round(seconds, 2), error, log, job.Id, file.IndexOf(job.Line));

    private JobReport RunJob(BatchJob job, BatchProgress progress, CancellationToken stop)
    {
        var timer = Stopwatch.StartNew();
        JobReport Report(JobStatus status, string? error, string? log = null) => this.Report(job, status, timer.Elapsed.TotalSeconds, error, log);
        try
        {
            using var held = OutputLock.TryTake(folder, job.Output);
            if (held is null) return Report(JobStatus.Failed, $"another run is exporting {job.Output} now");
            if (job.InputFiles.FirstOrDefault(path => !File.Exists(path)) is { } missing) return Report(JobStatus.Failed, $"{missing} is not there");
            // The program would save into a folder under a name of its own, which no later run could find.
            if (Directory.Exists(job.Output)) return Report(JobStatus.Failed, $"the output {job.Output} is a folder, not a file name");
            if (VideoCheck.SongSeconds(job.Song, out var songError) is not { } songSeconds) return Report(JobStatus.Failed, songError);
            switch (manifest.State(job, readVideo: true))
            {
                case OutputState.Done:
                    return Report(JobStatus.Skipped, null);
                case OutputState.NotMade:
                    return Report(JobStatus.Refused, $"its output {job.Output} is a file this batch did not make; move it away or choose another output");
                case OutputState.Altered:
                    return Report(JobStatus.Refused, $"its output {job.Output} has changed since this batch made it; move it away to export it again");
                case OutputState.Outdated:
                    console.Say($"line {job.Line}: {job.Output} was made from another version of the line or its inputs; it is exported again");
                    // The recorder never moves its video over an existing file.
                    manifest.Forget(job.Output);
                    File.Delete(job.Output);
                    break;
            }

            var outputFolder = Path.GetDirectoryName(job.Output)!;
            try
            {
                Directory.CreateDirectory(outputFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Report(JobStatus.Failed, $"the output's folder {outputFolder} cannot be made: {e.Message}");
            }
            var data = folder.FreshDataFolder(job.Id);
            var logPath = folder.LogPath(job.Id);
            ExportOutcome outcome;
            using (var log = new StreamWriter(logPath, append: false))
                outcome = joinsPieces
                    ? job.Split is { } pieces
                        ? SplitExport.JoinPieces(job, pieces, songSeconds, folder.PiecesFolder(job), log)
                        : ExportOutcome.Failed("the line is not split; give it \"split\" or run the batch with --split")
                    : job.Split is { } split
                    ? SplitExport.Run(program, job, split, songSeconds, data, plan.ThreadsPerJob, log, fraction => progress.Advanced(job.Line, fraction), stop)
                    : ExportProcess.Run(program, job, songSeconds, data, plan.ThreadsPerJob, log, fraction => progress.Advanced(job.Line, fraction), stop);
            var made = VideoCheck.Problem(job.Output, songSeconds);
            if (outcome.Status == ExportStatus.Succeeded && made is not null)
                outcome = ExportOutcome.Failed($"the exported video is not whole: {made}");
            // A stop that came as the recording ended finds the video already in place and whole.
            if (outcome.Status == ExportStatus.Stopped && made is null) outcome = new ExportOutcome(ExportStatus.Succeeded, null);
            if (outcome.Status != ExportStatus.Succeeded) return Report(outcome.Status == ExportStatus.Stopped ? JobStatus.Stopped : JobStatus.Failed, outcome.Error, logPath);
            manifest.Record(job);
            Directory.Delete(data, recursive: true);
            if (joinsPieces) Directory.Delete(folder.PiecesFolder(job), recursive: true);
            return Report(JobStatus.Succeeded, null, logPath);
        }
        // Win32Exception: the program or ffprobe could not be started at all.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            return Report(JobStatus.Failed, e.Message);
        }
    }

    private static string Describe(JobReport report)
    {
        var seconds = report.Seconds.ToString("0.0", CultureInfo.InvariantCulture);
        return report.Status switch
        {
            JobStatus.Succeeded => $"line {report.Line} done in {seconds} s: {report.Output}",
            JobStatus.Skipped => $"line {report.Line} skipped, {report.Output} is already whole",
            JobStatus.Refused => $"line {report.Line} refused: {report.Error}",
            JobStatus.Malformed => $"line {report.Line} skipped, it holds no job: {report.Error}",
            JobStatus.Stopped => $"line {report.Line} stopped after {seconds} s",
            _ => $"line {report.Line} failed after {seconds} s: {report.Error}" + (report.Log is null ? "" : $" (log: {report.Log})"),
        };
    }
}
