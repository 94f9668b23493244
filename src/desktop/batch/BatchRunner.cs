using System.Diagnostics;
using System.Globalization;

namespace Velora.Desktop.Batch;

/// <summary>
/// Runs a batch's jobs, a few at once as the plan says, each in its own fresh data folder under the work folder.
/// A job whose output is already whole is skipped; a file at the output that is not whole is exported again.
/// A failed job fails alone. Asked to stop, it starts nothing more and stops the running exports cleanly.
/// </summary>
public sealed class BatchRunner(StudioCommand program, BatchPlan plan, BatchFolder folder, BatchConsole console, TimeProvider clock)
{
    private static readonly TimeSpan StatusPeriod = TimeSpan.FromSeconds(0.5);

    public IReadOnlyList<JobReport> Run(IReadOnlyList<BatchJob> jobs, IReadOnlyList<MalformedLine> malformed,
        Action<IReadOnlyList<JobReport>> changed, CancellationToken stop)
    {
        var reports = new JobReport?[jobs.Count];
        var all = () => (IReadOnlyList<JobReport>)[.. malformed.Select(m => new JobReport(m.Line, null, JobStatus.Malformed, 0, m.Reason)),
            .. reports.Select((r, i) => r ?? new JobReport(jobs[i].Line, jobs[i].Output, JobStatus.Stopped, 0, "not started"))];
        var progress = new BatchProgress(jobs.Count + malformed.Count, plan.Parallel, clock);
        progress.Malformed(malformed.Count);
        foreach (var line in malformed) console.Say($"line {line.Line} skipped, it holds no job: {line.Reason}");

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

    private JobReport RunJob(BatchJob job, BatchProgress progress, CancellationToken stop)
    {
        var timer = Stopwatch.StartNew();
        JobReport Report(JobStatus status, string? error, string? log = null) => new(job.Line, job.Output, status, Math.Round(timer.Elapsed.TotalSeconds, 2), error, log);
        try
        {
            if (job.InputFiles.FirstOrDefault(path => !File.Exists(path)) is { } missing) return Report(JobStatus.Failed, $"{missing} is not there");
            // The program would save into a folder under a name of its own, which no later run could find.
            if (Directory.Exists(job.Output)) return Report(JobStatus.Failed, $"the output {job.Output} is a folder, not a file name");
            if (VideoCheck.SongSeconds(job.Song, out var songError) is not { } songSeconds) return Report(JobStatus.Failed, songError);
            if (File.Exists(job.Output))
            {
                if (VideoCheck.Problem(job.Output, songSeconds) is not { } problem) return Report(JobStatus.Skipped, null);
                console.Say($"line {job.Line}: {job.Output} is there but not whole ({problem}); it is exported again");
                // The recorder never moves its video over an existing file.
                File.Delete(job.Output);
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
            var data = folder.FreshDataFolder(job.Line);
            var logPath = folder.LogPath(job.Line);
            ExportOutcome outcome;
            using (var log = new StreamWriter(logPath, append: false))
                outcome = ExportProcess.Run(program, job, songSeconds, data, plan.ThreadsPerJob, log,
                    fraction => progress.Advanced(job.Line, fraction), stop);
            var made = VideoCheck.Problem(job.Output, songSeconds);
            if (outcome.Status == ExportStatus.Succeeded && made is not null)
                outcome = ExportOutcome.Failed($"the exported video is not whole: {made}");
            // A stop that came as the recording ended finds the video already in place and whole.
            if (outcome.Status == ExportStatus.Stopped && made is null) outcome = new ExportOutcome(ExportStatus.Succeeded, null);
            if (outcome.Status != ExportStatus.Succeeded) return Report(outcome.Status == ExportStatus.Stopped ? JobStatus.Stopped : JobStatus.Failed, outcome.Error, logPath);
            Directory.Delete(data, recursive: true);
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
            JobStatus.Stopped => $"line {report.Line} stopped after {seconds} s",
            _ => $"line {report.Line} failed after {seconds} s: {report.Error}" + (report.Log is null ? "" : $" (log: {report.Log})"),
        };
    }
}
