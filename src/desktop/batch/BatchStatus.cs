using System.Globalization;
using System.Text;

namespace Velora.Desktop.Batch;

/// <summary>Where one line of a catalogue stands, gathered from every run's and every node's files.</summary>
public enum LineState { Done, Failed, Stopped, Running, Waiting }

/// <param name="Index">The line's array index.</param>
/// <param name="Id">The job's id; none for a line that holds no job.</param>
/// <param name="Reason">Why it failed or stopped.</param>
public sealed record LineStatus(int Index, int Line, string? Id, LineState State, string? Reason);

/// <summary>
/// "--status" and "--failed": one table of the whole catalogue from the summaries that runs and array tasks left
/// in the batch's folder, the manifest of the videos made and the outputs' locks. A job is done when the video
/// this line made is at its output, running while a run holds its output's lock, and otherwise as its latest
/// report says; a job no run has reported on is waiting.
/// </summary>
public static class BatchStatus
{
    public static IReadOnlyList<LineStatus> Gather(JobsFile file, BatchFolder folder, Action<string> warn)
    {
        var manifest = new BatchManifest(folder);
        var latest = LatestReports(folder, warn);
        var malformed = file.Malformed.ToDictionary(m => m.Line);
        var jobs = file.Jobs.ToDictionary(j => j.Line);
        return [.. file.IndexedLines.Select((line, i) =>
        {
            if (malformed.TryGetValue(line, out var bad)) return new LineStatus(i + 1, line, null, LineState.Failed, "it holds no job: " + bad.Reason);
            var job = jobs[line];
            var real = job with { Output = Real(job.Output), GivenId = job.Id };
            if (OutputLock.IsHeld(folder, real.Output)) return new LineStatus(i + 1, line, job.Id, LineState.Running, null);
            if (manifest.State(real, readVideo: false) == OutputState.Done) return new LineStatus(i + 1, line, job.Id, LineState.Done, null);
            return latest.GetValueOrDefault(job.Id) switch
            {
                null => new LineStatus(i + 1, line, job.Id, LineState.Waiting, null),
                { Status: JobStatus.Stopped } r => new LineStatus(i + 1, line, job.Id, LineState.Stopped, r.Error),
                // Reported done, but its video is no longer this line's: the line or an input changed since.
                { IsGood: true } => new LineStatus(i + 1, line, job.Id, LineState.Waiting, null),
                var r => new LineStatus(i + 1, line, job.Id, LineState.Failed, r.Error),
            };
        })];
    }

    /// <summary>The table, one line a job, columns lined up.</summary>
    public static string Table(IReadOnlyList<LineStatus> lines)
    {
        var rows = lines.Select(l => new[]
        {
            l.Index.ToString(CultureInfo.InvariantCulture), l.Line.ToString(CultureInfo.InvariantCulture), l.Id ?? "-",
            l.State.ToString().ToLowerInvariant(), l.Reason ?? "",
        }).Prepend(["index", "line", "id", "state", "reason"]).ToList();
        var widths = Enumerable.Range(0, 4).Select(c => rows.Max(r => r[c].Length)).ToArray();
        var text = new StringBuilder();
        foreach (var row in rows)
            text.AppendLine(string.Join("  ", row.Take(4).Select((cell, c) => cell.PadRight(widths[c]))) + (row[4].Length > 0 ? "  " + row[4] : "").TrimEnd());
        return text.ToString();
    }

    public static string Counts(IReadOnlyList<LineStatus> lines) =>
        string.Join(", ", Enum.GetValues<LineState>().Select(s => $"{lines.Count(l => l.State == s)} {s.ToString().ToLowerInvariant()}"));

    /// <summary>The indices of the failed and stopped lines as a scheduler's array takes them: "2,5-7,9".</summary>
    public static string ToResubmit(IReadOnlyList<LineStatus> lines)
    {
        var indices = lines.Where(l => l.State is LineState.Failed or LineState.Stopped).Select(l => l.Index).ToList();
        var ranges = new List<string>();
        for (var i = 0; i < indices.Count;)
        {
            var j = i;
            while (j + 1 < indices.Count && indices[j + 1] == indices[j] + 1) j++;
            ranges.Add(j == i ? indices[i].ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{indices[i]}-{indices[j]}"));
            i = j + 1;
        }
        return string.Join(',', ranges);
    }

    /// <summary>
    /// Per job id, its report from the latest run that got to it: a run stopped before it began says nothing
    /// of it, so an earlier run's word stands.
    /// </summary>
    private static Dictionary<string, JobReport> LatestReports(BatchFolder folder, Action<string> warn)
    {
        var latest = new Dictionary<string, (DateTimeOffset Started, JobReport Report)>(StringComparer.Ordinal);
        foreach (var path in folder.Summaries())
        {
            if (folder.ReadSummary(path) is not { } summary)
            {
                warn($"the summary {path} does not read; it is left out");
                continue;
            }
            foreach (var report in summary.Jobs)
            {
                if (report.Id is not { } id || (report.Status == JobStatus.Stopped && report.Error == BatchRunner.NotStarted)) continue;
                if (!latest.TryGetValue(id, out var known) || known.Started < summary.Started) latest[id] = (summary.Started, report);
            }
        }
        return latest.ToDictionary(l => l.Key, l => l.Value.Report, StringComparer.Ordinal);
    }

    private static string Real(string output)
    {
        try
        {
            return RealPath.Of(output, "/");
        }
        catch (IOException)
        {
            return output;
        }
    }
}
