using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Velora.Desktop.Batch;

namespace Velora.Bench;

/// <summary>One batch run: its plan, how long it took and how busy it kept the cores it had.</summary>
public sealed record BatchThroughput(
    int Cores,
    string Mode,
    int Parallel,
    int ThreadsPerJob,
    double VideoSeconds,
    double WallSeconds,
    double VideoSecondsPerSecond,
    double CpuSeconds,
    double CoreUse,
    double MachineBusy,
    IReadOnlyList<string> Problems);

/// <summary>
/// The batch's throughput on a catalogue of eight one-minute songs, each with its own effect: through the real
/// "batch" command with the plan it chooses, and beside it the same jobs one after another (one export at a
/// time with every core), on a smaller machine (taskset) and on the whole one.
/// </summary>
public static class BatchBench
{
    private const int Songs = 8;
    private const double SongSeconds = 60;

    /// <summary>The first effect of each of the six categories.</summary>
    private static readonly int[] Effects = [0, 5, 10, 15, 20, 25];
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(15);

    public static string MakeCatalogue(string song, string picture, string folder)
    {
        Directory.CreateDirectory(folder);
        var lines = new List<string>();
        for (var i = 0; i < Songs; i++)
        {
            // Each a minute of the demo song played twice over, from its own start, so no two are the same.
            var path = Path.Combine(folder, $"song{i}.mp3");
            var start = (i * 7).ToString(CultureInfo.InvariantCulture);
            Tool.RunChecked("ffmpeg", "-v", "error", "-y", "-i", song, "-i", song, "-filter_complex",
                $"[0:a][1:a]concat=n=2:v=0:a=1,atrim=start={start}:duration={SongSeconds.ToString(CultureInfo.InvariantCulture)},asetpts=N/SR/TB",
                "-b:a", "192k", path);
            var effect = Effects[i % Effects.Length];
            lines.Add(JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["song"] = path, ["image"] = picture, ["effect"] = effect, ["output"] = $"videos/video{i}.mp4",
            }));
        }
        var jobs = Path.Combine(folder, "catalogue.jsonl");
        File.WriteAllLines(jobs, lines);
        return jobs;
    }

    /// <param name="cores">The first this many cores, or null for the whole machine.</param>
    /// <param name="oneAtATime">One export at a time with every core, as the same jobs run by hand would be.</param>
    public static BatchThroughput Run(string program, string assets, string jobs, int? cores, bool oneAtATime)
    {
        var folder = Path.GetDirectoryName(jobs)!;
        foreach (var left in new[] { "videos", "catalogue.batch" })
            if (Directory.Exists(Path.Combine(folder, left))) Directory.Delete(Path.Combine(folder, left), recursive: true);

        var used = cores ?? Environment.ProcessorCount;
        string[] batch = [program, BatchCommand.Name, jobs, .. oneAtATime ? new[] { "--jobs", "1" } : []];
        var (runner, arguments) = cores is { } n ? ("taskset", (string[])["-c", $"0-{n - 1}", .. batch]) : (batch[0], batch[1..]);
        var info = new ProcessStartInfo(runner) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        info.Environment["VELORA_ASSETS"] = assets;

        var before = CpuCounters.Read();
        var timer = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The batch did not finish:\n" + Tool.Tail(stderr.Result));
        }
        process.WaitForExit();
        var wall = timer.Elapsed.TotalSeconds;
        var after = CpuCounters.Read();
        if (process.ExitCode != 0) throw new InvalidOperationException($"The batch failed (exit code {process.ExitCode}):\n{Tool.Tail(stderr.Result)}");

        using var summary = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "catalogue.batch", "summary.json")));
        var root = summary.RootElement;
        var problems = new List<string>();
        var video = 0.0;
        for (var i = 0; i < Songs; i++)
        {
            var output = Path.Combine(folder, "videos", $"video{i}.mp4");
            var song = VideoCheck.SongSeconds(Path.Combine(folder, $"song{i}.mp3"), out _) ?? SongSeconds;
            if (VideoCheck.Problem(output, song) is { } problem) problems.Add($"video{i}.mp4: {problem}");
            video += song;
        }
        var cpu = after.ChildSeconds - before.ChildSeconds;
        return new BatchThroughput(used, oneAtATime ? "one after another" : "batch", root.GetProperty("parallel").GetInt32(),
            root.GetProperty("threadsPerJob").GetInt32(), video, wall, video / wall, cpu, cpu / (wall * used),
            CpuCounters.MachineBusyShare(before, after), problems);
    }

    public static void Write(TextWriter o, IReadOnlyList<BatchThroughput> runs)
    {
        o.WriteLine($"Batch throughput: {Songs} songs of {SongSeconds:0} s, machine of {Environment.ProcessorCount} cores");
        o.WriteLine("cores  mode               at once × threads   wall s   video s/s   × one after another   cores busy (ours)   machine busy (all)");
        foreach (var r in runs)
        {
            var baseline = runs.FirstOrDefault(b => b.Cores == r.Cores && b.Mode == "one after another");
            var gain = baseline is null ? "" : F(r.VideoSecondsPerSecond / baseline.VideoSecondsPerSecond, 2) + "×";
            o.WriteLine($"{r.Cores,5}  {r.Mode,-17}  {r.Parallel,7} × {r.ThreadsPerJob,-7}  {F(r.WallSeconds, 1),7}  {F(r.VideoSecondsPerSecond, 2),10}  "
                        + $"{gain,20}  {F(r.CoreUse * 100, 0),16} %  {F(r.MachineBusy * 100, 0),17} %");
            foreach (var problem in r.Problems) o.WriteLine("       problem: " + problem);
        }
    }

    private static string F(double value, int decimals) => value.ToString("F" + decimals, CultureInfo.InvariantCulture);
}
