using System.Globalization;

namespace Velora.Bench;

/// <summary>An export as a user makes it, offline or in real time, and what came out.</summary>
public sealed record ExportResult(
    bool Offline,
    int Cores,
    string Effect,
    double SongSeconds,
    double EditingSeconds,
    double WallSeconds,
    double StartupSeconds,
    double RealTimeRatio,
    double FramesPerSecond,
    double RecordingFramesPerSecond,
    long PeakBytes,
    long EncoderPeakBytes,
    string? RecorderReport,
    RecorderCounts? Counts,
    ProbeResult Probe);

/// <summary>
/// Runs the real program twice in child processes, as a host would: an editing start on the virtual clock that
/// takes the composition's commands on stdin and stores them, then the recording start that restores the stored
/// composition and records it in a window (the medium target, 720×1280 at 30 fps), offline on the virtual clock
/// or in real time with the sound device. Given a number of cores, the recording runs on that many of the
/// machine's (with taskset), to measure a smaller machine.
/// </summary>
public static class ExportBench
{
    private static readonly TimeSpan EditingPatience = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan RecordingPatience = TimeSpan.FromMinutes(4);

    /// <summary>What the recorder logs when its encoder has started, and when the file is whole.</summary>
    private const string RecordingStarted = "Recording 720×1280 at";
    private const string RecordingComplete = "Recording complete: ";

    public static ExportResult Run(string program, string assets, Composition composition, string directory, bool offline, int? cores,
        TimeProvider clock)
    {
        var environment = new Dictionary<string, string> { ["VELORA_ASSETS"] = assets };
        var data = Path.Combine(directory, "data");
        var video = Path.Combine(directory, "out.mp4");

        var editing = ProgramRun.Start(program, ["--offline", "--no-window", "--run-seconds", "1", "--data-dir", data],
            composition.CommandLines(), environment, EditingPatience, clock).EnsureSucceeded("editing start");

        string[] mode = offline ? ["--offline"] : [];
        string[] arguments = [.. mode, "--videoPath", video, "--data-dir", data];
        var (runner, runnerArguments) = (program, arguments);
        if (cores is { } n)
        {
            (runner, runnerArguments) = ("taskset", ["-c", $"0-{n - 1}", program, .. arguments]);
            // The software GL starts a thread per core of the whole machine, whatever the affinity.
            environment["LP_NUM_THREADS"] = n.ToString(CultureInfo.InvariantCulture);
        }
        var recording = ProgramRun.Start(runner, runnerArguments, [], environment, RecordingPatience, clock).EnsureSucceeded("recording start");
        if (!File.Exists(video)) throw new InvalidOperationException($"The recording start ended well but {video} is not there.");

        var song = VideoProbe.Duration(composition.Song);
        var probe = VideoProbe.Probe(video);
        var started = recording.FirstLine(RecordingStarted)?.Seconds ?? 0;
        var report = recording.FirstLine(RecordingComplete)?.Text;
        return new ExportResult(
            offline,
            cores ?? Environment.ProcessorCount,
            composition.Effect,
            song,
            editing.Seconds,
            recording.Seconds,
            started,
            song / recording.Seconds,
            probe.VideoFrames / recording.Seconds,
            probe.VideoFrames / (recording.Seconds - started),
            recording.PeakBytes,
            recording.EncoderPeakBytes,
            report is null ? null : report[(report.IndexOf(RecordingComplete, StringComparison.Ordinal) + RecordingComplete.Length)..],
            report is null ? null : RecorderCounts.Parse(report),
            probe);
    }

    /// <summary>Whether the file is what the studio promises: H.264 at the medium size and 30 fps with AAC sound, as long as the song.</summary>
    public static IReadOnlyList<string> Problems(ExportResult export)
    {
        var p = export.Probe;
        var problems = new List<string>();
        if (p.VideoCodec != "h264") problems.Add($"video codec {p.VideoCodec}, not h264");
        if (p.Width != 720 || p.Height != 1280) problems.Add($"size {p.Width}×{p.Height}, not 720×1280");
        if (Math.Abs(p.FrameRate - 30) > 0.01) problems.Add($"frame rate {p.FrameRate.ToString("0.###", CultureInfo.InvariantCulture)}, not 30");
        if (p.AudioCodec != "aac") problems.Add($"audio codec {p.AudioCodec}, not aac");
        // A frame or an AAC block of slack either way.
        if (Math.Abs(p.DurationSeconds - export.SongSeconds) > 0.1)
            problems.Add($"{p.DurationSeconds:0.000} s long, the song is {export.SongSeconds:0.000} s");
        return problems;
    }
}
