using System.Globalization;

namespace Velora.Desktop.Batch;

/// <summary>
/// One piece of a split line, made by a scheduler's task of its own ("--only I --piece K"), or the count of a
/// line's pieces for the submission ("--only I --pieces"). The pieces wait in the batch's folder for the join job
/// ("--only I --join"), which alone checks, writes and records the output.
/// </summary>
public sealed class SplitPieceTask(JobsFile file, StudioCommand program, BatchConsole console)
{
    /// <summary>The line's job with the batch's split applied; null, said why, when there is none to split.</summary>
    private BatchJob? Job(int index, int? split, out double songSeconds)
    {
        songSeconds = 0;
        if (index > file.IndexedLines.Count)
        {
            console.Say($"{file.Path} has only {file.IndexedLines.Count} jobs (lines that are not blank), not {index}");
            return null;
        }
        var line = file.IndexedLines[index - 1];
        if (file.Malformed.FirstOrDefault(m => m.Line == line) is { } malformed)
        {
            console.Say($"line {line} holds no job: {malformed.Reason}");
            return null;
        }
        var job = BatchRun.WithSplit([file.Jobs.Single(j => j.Line == line)], split)[0];
        if (job.Split is null)
        {
            console.Say($"line {line} is not split; give it \"split\" or run the batch with --split");
            return null;
        }
        if (VideoCheck.SongSeconds(job.Song, out var songError) is not { } seconds)
        {
            console.Say($"line {line}: {songError}");
            return null;
        }
        songSeconds = seconds;
        return job;
    }

    /// <summary>Prints how many tasks the line's split needs: its pieces of pictures and the sound's.</summary>
    public int Count(int index, int? split, TextWriter stdout)
    {
        if (Job(index, split, out var seconds) is not { Split: { } pieces }) return 1;
        stdout.WriteLine(SplitExport.Pieces(seconds, pieces).Count.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    /// <param name="piece">The piece, counted from 1; the last is the sound.</param>
    public int Run(int index, int piece, int? split, int cores, CancellationToken stop)
    {
        if (Job(index, split, out var seconds) is not { Split: { } pieces } job) return 1;
        var folder = new BatchFolder(file.Path);
        var name = string.Create(CultureInfo.InvariantCulture, $"{job.Id}-piece-{piece}");
        var data = folder.FreshDataFolder(name);
        var logPath = folder.LogPath(name);
        ExportOutcome outcome;
        using (var log = new StreamWriter(logPath, append: false))
            outcome = SplitExport.RunPiece(program, job, pieces, piece - 1, seconds, folder.PiecesFolder(job), data, cores, log, _ => { }, stop);
        if (outcome.Status != ExportStatus.Succeeded)
        {
            console.Say($"line {job.Line} piece {piece} {(outcome.Status == ExportStatus.Stopped ? "stopped" : "failed")}: {outcome.Error} (log: {logPath})");
            return 1;
        }
        Directory.Delete(data, recursive: true);
        console.Say($"line {job.Line} piece {piece} done: {folder.PiecesFolder(job)}");
        return 0;
    }
}
