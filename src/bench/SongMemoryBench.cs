using System.Globalization;

namespace Velora.Bench;

/// <summary>The peak memory of one run with a long song, against the budget of 1.2 × the decoded song + 300 MiB.</summary>
public sealed record SongMemoryResult(double Minutes, string Run, long DecodedBytes, long PeakBytes, long BudgetBytes, int ExitCode, double WallSeconds)
{
    public bool WithinBudget => PeakBytes <= BudgetBytes;
}

/// <summary>
/// Runs the real program with songs of 20 and 60 minutes, as a host would: an editing start that loads the song,
/// then a recording start that names the song again beside the destination (the song given and the song restored
/// from the store), stopped a few seconds in. A song decodes to 48 kHz stereo floats, 23 MiB a minute; each run's
/// peak resident memory must stay within 1.2 times that plus 300 MiB.
/// </summary>
public static class SongMemoryBench
{
    public static readonly double[] SongMinutes = [20, 60];
    private const long DecodedBytesPerSecond = 48000L * 2 * sizeof(float);
    private const long FixedBudgetBytes = 300L * 1024 * 1024;
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    public static IReadOnlyList<SongMemoryResult> Run(string program, string assets, string directory, Action<string> say, TimeProvider clock)
    {
        Directory.CreateDirectory(directory);
        var results = new List<SongMemoryResult>();
        var environment = new Dictionary<string, string> { ["VELORA_ASSETS"] = assets };
        foreach (var minutes in SongMinutes)
        {
            say($"song memory: making a {minutes:0}-minute song...");
            var song = Path.Combine(directory, FormattableString.Invariant($"song-{minutes:0}.mp3"));
            var seconds = minutes * 60;
            Tool.RunChecked("ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i",
                FormattableString.Invariant($"sine=frequency=440:sample_rate=44100:duration={seconds}"), "-ac", "2", "-b:a", "128k", song);
            var decoded = (long)(VideoProbe.Duration(song) * DecodedBytesPerSecond);
            var budget = (long)(1.2 * decoded) + FixedBudgetBytes;
            var data = Path.Combine(directory, FormattableString.Invariant($"data-{minutes:0}"));

            say($"song memory: {minutes:0} minutes, editing start...");
            var editing = ProgramRun.Start(program, ["--offline", "--no-window", "--run-seconds", "1", "--data-dir", data, "--song", song],
                [], environment, Patience, clock);
            results.Add(new SongMemoryResult(minutes, "editing start", decoded, editing.PeakBytes, budget, editing.ExitCode, editing.Seconds));

            say($"song memory: {minutes:0} minutes, recording start with --song, stopped after 3 s...");
            var recording = ProgramRun.Start(program, ["--offline", "--run-seconds", "3", "--data-dir", data, "--song", song,
                "--videoPath", Path.Combine(directory, "out.mp4")], [], environment, Patience, clock);
            results.Add(new SongMemoryResult(minutes, "recording start, song given and stored", decoded, recording.PeakBytes, budget,
                recording.ExitCode, recording.Seconds));
            File.Delete(song);
        }
        return results;
    }

    public static void Write(TextWriter o, IReadOnlyList<SongMemoryResult> results)
    {
        o.WriteLine();
        o.WriteLine("Song memory: peak resident memory against 1.2 × the decoded song + 300 MiB");
        foreach (var r in results)
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {r.Minutes,3:0} min, {r.Run,-40} {Mib(r.PeakBytes),6} of {Mib(r.BudgetBytes),6} (song {Mib(r.DecodedBytes)}), {(r.WithinBudget ? "within" : "OVER")}, exit {r.ExitCode}, {r.WallSeconds:0.0} s"));
    }

    private static string Mib(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0} MiB");
}
