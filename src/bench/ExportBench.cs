using System.Globalization;

namespace Velora.Bench;

/// <summary>An export as a user makes it, offline or in real time, and what came out.</summary>
public sealed record ExportResult(
    bool Offline,
    RecordingQuality Quality,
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
    ProbeResult Probe,
    ThreadCpuSeconds Cpu,
    double MachineBusy,
    int Drawers)
{
    /// <summary>Processor milliseconds a recorded frame cost, all threads of the program and the encoder.</summary>
    public double CpuMillisecondsPerFrame => Probe.VideoFrames == 0 ? 0 : Cpu.Total * 1000 / Probe.VideoFrames;
}

/// <summary>
/// Runs the real program twice in child processes, as a host would: an editing start on the virtual clock that
/// takes the composition's commands on stdin and stores them, then the recording start that restores the stored
/// composition and records it in a window at the quality given (--quality), offline on the virtual clock or in
/// real time with the sound device. Given a number of cores, the recording runs on that many of the
/// machine's (with taskset), to measure a smaller machine.
/// </summary>
public static class ExportBench
{
    private static readonly TimeSpan EditingPatience = TimeSpan.FromMinutes(1);
    /// <summary>A four-minute song at the high quality on a shared machine that others load heavily.</summary>
    private static readonly TimeSpan RecordingPatience = TimeSpan.FromMinutes(20);

    /// <summary>What the program logs when other processes draw frames with it, before their count.</summary>
    private const string DrawnBy = "The export's frames are drawn by ";

    /// <summary>What the recorder logs when the file is whole.</summary>
    private const string RecordingComplete = "Recording complete: ";

    /// <summary>The size each quality records at, as the shipped layout has them.</summary>
    public static (int Width, int Height) SizeOf(RecordingQuality quality) => quality switch
    {
        RecordingQuality.Low => (480, 854),
        RecordingQuality.Medium => (720, 1280),
        _ => (1080, 1920),
    };

    /// <param name="drawers">How many processes draw the frames (--drawers); none: as many as the program chooses.</param>
    public static ExportResult Run(string program, string assets, Composition composition, string directory, bool offline, RecordingQuality quality,
        int? cores, TimeProvider clock, int? drawers = null)
    {
        var (width, height) = SizeOf(quality);
        // What the recorder logs when its encoder has started.
        var recordingStarted = $"Recording {width}×{height} at";
        var environment = new Dictionary<string, string> { ["VELORA_ASSETS"] = assets };
        var data = Path.Combine(directory, "data");
        var video = Path.Combine(directory, "out.mp4");

        var editing = ProgramRun.Start(program, ["--offline", "--no-window", "--run-seconds", "1", "--data-dir", data],
            composition.CommandLines(), environment, EditingPatience, clock).EnsureSucceeded("editing start");

        string[] mode = offline ? ["--offline"] : [];
        string[] shared = drawers is { } d ? ["--drawers", d.ToString(CultureInfo.InvariantCulture)] : [];
        string[] arguments = [.. mode, .. shared, "--quality", quality.ToString().ToLowerInvariant(), "--videoPath", video, "--data-dir", data];
        var (runner, runnerArguments) = (program, arguments);
        if (cores is { } n)
        {
            (runner, runnerArguments) = ("taskset", ["-c", $"0-{n - 1}", program, .. arguments]);
            // Mesa's software GL here (22.3) starts a thread per core of the affinity mask by itself; set as the
            // batch sets it, the export shares that many among its drawing processes.
            environment["LP_NUM_THREADS"] = n.ToString(CultureInfo.InvariantCulture);
        }
        var before = CpuCounters.Read();
        var recording = ProgramRun.Start(runner, runnerArguments, [], environment, RecordingPatience, clock).EnsureSucceeded("recording start");
        var after = CpuCounters.Read();
        if (!File.Exists(video)) throw new InvalidOperationException($"The recording start ended well but {video} is not there.");

        var song = VideoProbe.Duration(composition.Song);
        var probe = VideoProbe.Probe(video);
        var started = recording.FirstLine(recordingStarted)?.Seconds ?? 0;
        var report = recording.FirstLine(RecordingComplete)?.Text;
        return new ExportResult(
            offline,
            quality,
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
            probe,
            recording.Cpu,
            CpuCounters.MachineBusyShare(before, after),
            DrawersOf(recording));
    }

    private static int DrawersOf(ProgramRun recording)
    {
        if (recording.FirstLine(DrawnBy)?.Text is not { } line) return 1;
        var count = line[(line.IndexOf(DrawnBy, StringComparison.Ordinal) + DrawnBy.Length)..].Split(' ')[0];
        return int.Parse(count, CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the file is what the studio promises: H.264 at the quality's size and 30 fps with AAC sound, as long as the song.</summary>
    public static IReadOnlyList<string> Problems(ExportResult export)
    {
        var p = export.Probe;
        var problems = new List<string>();
        if (p.VideoCodec != "h264") problems.Add($"video codec {p.VideoCodec}, not h264");
        var (width, height) = SizeOf(export.Quality);
        if (p.Width != width || p.Height != height) problems.Add($"size {p.Width}×{p.Height}, not {width}×{height}");
        if (Math.Abs(p.FrameRate - 30) > 0.01) problems.Add($"frame rate {p.FrameRate.ToString("0.###", CultureInfo.InvariantCulture)}, not 30");
        if (p.AudioCodec != "aac") problems.Add($"audio codec {p.AudioCodec}, not aac");
        // A frame or an AAC block of slack either way.
        if (Math.Abs(p.DurationSeconds - export.SongSeconds) > 0.1)
            problems.Add($"{p.DurationSeconds:0.000} s long, the song is {export.SongSeconds:0.000} s");
        return problems;
    }
}
