namespace Velora.Bench;

/// <summary>How far the picture of a real-time recording is from its sound, measured on the recording itself.</summary>
/// <param name="Onsets">Sound onsets in the recording.</param>
/// <param name="Missed">Onsets the picture did not react to.</param>
/// <param name="WorstMilliseconds">The largest distance between an onset and the picture's reaction.</param>
/// <param name="MeanMilliseconds">The mean distance.</param>
/// <param name="MachineBusy">How busy the whole machine was meanwhile (0 to 1), other people's work included.</param>
public sealed record LiveSyncResult(int Onsets, int Missed, double WorstMilliseconds, double MeanMilliseconds, double MachineBusy)
{
    /// <summary>One frame at 30 fps, rounded up: what a reaction in the frame the sound starts in can be off by.</summary>
    public const double TargetMilliseconds = 34;
}

/// <summary>
/// Records the clicks song under the blinking theme in real time, with the sound device, as a host would, and
/// measures the distance between each burst and the picture's reaction to it. Offline the two match by
/// construction (a test checks it); in real time the distance is how well the program keeps up.
/// </summary>
public static class LiveSyncBench
{
    private const double SongSeconds = 10;
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    public static LiveSyncResult Run(string program, string assets, string directory, TimeProvider clock)
    {
        Directory.CreateDirectory(directory);
        var song = AvSync.WriteClicks(Path.Combine(directory, "clicks.mp3"), SongSeconds);
        var picture = Path.Combine(directory, "red.png");
        Tool.RunChecked("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=0xE61414:s=720x1280", "-frames:v", "1", picture);
        var environment = new Dictionary<string, string> { ["VELORA_ASSETS"] = assets };
        var data = Path.Combine(directory, "data");
        var video = Path.Combine(directory, "sync.mp4");
        string[] commands = [$"TalkToAndroid SetSong {song}", $"TalkToAndroid SetImage {picture}", "TalkToAndroid SelectTheme Blinker"];
        ProgramRun.Start(program, ["--offline", "--no-window", "--run-seconds", "0.5", "--data-dir", data], commands, environment, Patience, clock)
            .EnsureSucceeded("editing start");

        var before = CpuCounters.Read();
        ProgramRun.Start(program, ["--data-dir", data, "--videoPath", video], [], environment, Patience, clock).EnsureSucceeded("real-time recording");
        var after = CpuCounters.Read();

        var offsets = AvSync.Offsets(video);
        var distances = offsets.Where(o => !double.IsNaN(o.Offset)).Select(o => Math.Abs(o.Offset) * 1000).ToList();
        return new LiveSyncResult(offsets.Count, offsets.Count - distances.Count, distances.DefaultIfEmpty(double.NaN).Max(),
            distances.DefaultIfEmpty(double.NaN).Average(), CpuCounters.MachineBusyShare(before, after));
    }
}
