using System.Globalization;
using Velora.Platform.Files;
using Velora.Platform.Recording;

namespace Velora.Desktop.Batch;

/// <summary>
/// One job's export split into pieces rendered at once: the composition is stored once, then each piece's
/// recording start (on a copy of the data folder) advances the scene from the song's start without drawing up to
/// its first frame and records its frames alone, one more records the whole sound alone, and the pieces are joined
/// with ffmpeg's concat, copying the streams. Pieces start on keyframes and every piece is encoded in groups that
/// depend on nothing before them, so the joined video decodes to the frames of the same job split once.
/// </summary>
public static class SplitExport
{
    private const string ConcatList = "pieces.txt";

    /// <summary>
    /// The pieces of a song of <paramref name="songSeconds"/> split <paramref name="split"/> ways: keyframe groups
    /// shared out as evenly as they go, the last piece running on to the song's end; a short song has fewer pieces
    /// than asked. The sound piece comes last.
    /// </summary>
    public static IReadOnlyList<RecordingPart> Pieces(double songSeconds, int split)
    {
        var group = (long)UIManager.FrameRate * UIManager.KeyframeInterval;
        // Groups that start inside the frames the song surely has: every piece's first frame is recorded.
        var frames = (long)Math.Floor(songSeconds * UIManager.FrameRate);
        var groups = Math.Max(1, (frames + group - 1) / group);
        var count = (int)Math.Min(split, groups);
        var pieces = new List<RecordingPart>();
        for (var k = 0; k < count; k++)
            pieces.Add(RecordingPart.Frames(k * groups / count * group, k == count - 1 ? long.MaxValue : (k + 1) * groups / count * group));
        pieces.Add(RecordingPart.SoundOnly);
        return pieces;
    }

    /// <summary>The program's --recording-part value for a piece.</summary>
    public static string Option(RecordingPart piece) => piece.Sound
        ? "sound"
        : string.Create(CultureInfo.InvariantCulture, $"{piece.FirstFrame}-{(piece.EndFrame == long.MaxValue ? "" : piece.EndFrame)}");

    /// <param name="progress">The export's progress, from 0 to 1: the pieces' mean.</param>
    public static ExportOutcome Run(StudioCommand program, BatchJob job, int split, double songSeconds, string dataDirectory, int threads,
        TextWriter log, Action<double> progress, CancellationToken stop)
    {
        if (ExportProcess.Compose(program, job, dataDirectory, threads, log, stop) is { } failure) return failure;
        var pieces = Pieces(songSeconds, split);
        var done = new double[pieces.Count];
        var outcomes = pieces.Select((piece, i) => Task.Factory.StartNew(
            () => RecordPiece(program, job, piece, i, songSeconds, dataDirectory, dataDirectory, threads, log, stop, fraction =>
            {
                lock (done)
                {
                    done[i] = fraction;
                    progress(done.Average());
                }
            }), TaskCreationOptions.LongRunning)).ToArray();
        Task.WaitAll(outcomes);
        var results = outcomes.Select(t => t.Result).ToList();
        if (results.FirstOrDefault(r => r.Status == ExportStatus.Stopped) is { } stopped) return stopped;
        if (results.Select((r, i) => (r, i)).FirstOrDefault(x => x.r.Status != ExportStatus.Succeeded) is ({ } bad, var n))
            return ExportOutcome.Failed($"piece {n + 1} of {pieces.Count} ({Option(pieces[n])}): {bad.Error}");
        return Join(pieces.Count - 1, dataDirectory, job.Output, log);
    }

    /// <summary>
    /// One piece alone, as a scheduler's task makes it: the composition stored in <paramref name="dataDirectory"/>,
    /// the piece recorded into <paramref name="piecesFolder"/>, where the join finds it. Piece numbers count from 0.
    /// </summary>
    public static ExportOutcome RunPiece(StudioCommand program, BatchJob job, int split, int number, double songSeconds, string piecesFolder,
        string dataDirectory, int threads, TextWriter log, Action<double> progress, CancellationToken stop)
    {
        var pieces = Pieces(songSeconds, split);
        if (number >= pieces.Count) return ExportOutcome.Failed($"the song has {pieces.Count} pieces (the last is the sound), not {number + 1}");
        if (ExportProcess.Compose(program, job, dataDirectory, threads, log, stop) is { } failure) return failure;
        Directory.CreateDirectory(piecesFolder);
        // A piece an earlier, stopped task left would stand in the recorder's way.
        File.Delete(PieceVideo(piecesFolder, number));
        return RecordPiece(program, job, pieces[number], number, songSeconds, dataDirectory, piecesFolder, threads, log, stop, progress);
    }

    /// <summary>The pieces that tasks left in <paramref name="piecesFolder"/>, joined into the job's output.</summary>
    public static ExportOutcome JoinPieces(BatchJob job, int split, double songSeconds, string piecesFolder, TextWriter log)
    {
        var pictures = Pieces(songSeconds, split).Count - 1;
        if (Enumerable.Range(0, pictures + 1).FirstOrDefault(n => !File.Exists(PieceVideo(piecesFolder, n)), -1) is var missing and >= 0)
            return ExportOutcome.Failed($"piece {missing + 1} of {pictures + 1} is not there; its task has not made it");
        return Join(pictures, piecesFolder, job.Output, log);
    }

    /// <summary>Runs on a task of its own, so what goes wrong comes back as the piece's failure rather than as an exception.</summary>
    private static ExportOutcome RecordPiece(StudioCommand program, BatchJob job, RecordingPart piece, int number, double songSeconds,
        string dataDirectory, string piecesFolder, int threads, TextWriter log, CancellationToken stop, Action<double> progress)
    {
        try
        {
            // Each start keeps its own store and partial files: the composition's store is copied for it.
            var own = Directory.CreateDirectory(Path.Combine(dataDirectory, PieceName(number))).FullName;
            foreach (var file in Directory.EnumerateFiles(dataDirectory)) File.Copy(file, Path.Combine(own, Path.GetFileName(file)), overwrite: true);
            return ExportProcess.Record(program, job, PieceVideo(piecesFolder, number), ["--recording-part", Option(piece)], songSeconds, own,
                threads, log, progress, stop);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            return ExportOutcome.Failed(e.Message);
        }
    }

    /// <summary>The pictures' pieces in order, the sound's piece beside them, into one MP4 without re-encoding.</summary>
    private static ExportOutcome Join(int pictures, string piecesFolder, string output, TextWriter log)
    {
        // Names of our own, beside the list: the concat demuxer reads them relative to it.
        File.WriteAllLines(Path.Combine(piecesFolder, ConcatList), Enumerable.Range(0, pictures).Select(i => $"file '{PieceName(i)}.mp4'"));
        var joined = Path.Combine(piecesFolder, "joined.mp4");
        File.Delete(joined);
        var result = Ffprobe.Tool("ffmpeg",
        [
            "-hide_banner", "-nostdin", "-loglevel", "error", "-n",
            "-f", "concat", "-i", Ffprobe.Input(Path.Combine(piecesFolder, ConcatList)),
            "-i", Ffprobe.Input(PieceVideo(piecesFolder, pictures)),
            "-map", "0:v:0", "-map", "1:a:0", "-c", "copy", "-movflags", "+faststart",
            "-f", "mp4", Ffprobe.Input(joined),
        ]);
        lock (log) log.WriteLine($"# joined {pictures} pieces and the sound: exit code {result.ExitCode} {result.Stderr}");
        if (result.ExitCode != 0) return ExportOutcome.Failed($"the pieces could not be joined: {result.Stderr}");
        FileMover.Move(joined, output);
        return new ExportOutcome(ExportStatus.Succeeded, null);
    }

    private static string PieceName(int number) => string.Create(CultureInfo.InvariantCulture, $"piece-{number}");

    private static string PieceVideo(string dataDirectory, int number) => Path.Combine(dataDirectory, PieceName(number) + ".mp4");
}
