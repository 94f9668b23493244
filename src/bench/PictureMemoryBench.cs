/*
 * Starts the given program, drives it through its stdin and reads its memory from /proc, so it
 * needs Linux and ffmpeg on the machine. Run makes the two photos, sends one, lets the program
 * settle and takes the baseline, then sends the rest and reads again. The verdict rests on those
 * two settled readings of resident memory, while a PeakMemory thread follows the peak alongside.
 * Write prints the finished result and measures nothing itself.
 */
using System.Diagnostics;
using System.Globalization;

namespace Velora.Bench;

/// <summary>
/// Resident memory of the studio after one picture change and after 200, against a budget of the first plus 50 MiB.
/// <see cref="PeakBytes"/> also counts the decodes still in flight while the changes come quickly.
/// </summary>
public sealed record PictureMemoryResult(int Changes, long AfterOneBytes, long AfterAllBytes, long PeakBytes, long BudgetBytes, int ExitCode)
{
    /// <summary>
    /// The limit itself still passes: with 300 MiB after one change the budget is 350 MiB, so 350
    /// is within and 351 is over. PeakBytes has no part in the verdict.
    /// </summary>
    public bool WithinBudget => AfterAllBytes <= BudgetBytes;
}

/// <summary>
/// Runs the real program in its window as a host would and sends SetImage every 0.15 s, alternating between two
/// 3000 × 4000 photos (one a noisy, large file). Each replaced picture must be released, so the memory stays flat.
/// </summary>
public static class PictureMemoryBench
{
    public const int Changes = 200;
    /// <summary>
    /// The heading in Write spells out "50 MiB" as text, so change both together.
    /// </summary>
    private const long BudgetOverOneBytes = 50L * 1024 * 1024;
    private static readonly TimeSpan Pace = TimeSpan.FromMilliseconds(150);
    /// <summary>
    /// Resident memory is read only after this pause, so that work started by the last change has
    /// time to end and does not count as memory kept.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(6);

    public static PictureMemoryResult Run(string program, string assets, string directory, Action<string> say)
    {
        Directory.CreateDirectory(directory);
        say("picture memory: making two 3000×4000 photos...");
        var photos = new[] { Path.Combine(directory, "noise.jpg"), Path.Combine(directory, "pattern.jpg") };
        Tool.RunChecked("ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i",
            "nullsrc=s=3000x4000,geq=lum='random(1)*255':cb=100:cr=150", "-frames:v", "1", "-q:v", "3", photos[0]);
        Tool.RunChecked("ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i",
            "testsrc2=s=3000x4000", "-frames:v", "1", "-q:v", "3", photos[1]);

        var info = new ProcessStartInfo(program) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", Path.Combine(directory, "data") }) info.ArgumentList.Add(a);
        info.Environment["VELORA_ASSETS"] = assets;
        using var process = Process.Start(info) ?? throw new IOException($"{program} could not be started.");
        // Both outputs are read and thrown away: a redirected pipe that nobody empties fills up
        // and would block the program in the middle of the run.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        try
        {
            using var peak = new PeakMemory(process.Id, TimeSpan.FromMilliseconds(20));
            Thread.Sleep(StartUp);
            say($"picture memory: one change, then {Changes - 1} more every {Pace.TotalSeconds:0.00} s...");
            Send(process, photos[0]);
            Thread.Sleep(Settle);
            var afterOne = Resident(process.Id);
            // Starts at 1 because the baseline change was the first of the 200; 199 follow. Since
            // photos[0] went first, i = 1 sends photos[1], i = 2 photos[0] and so on, so each
            // change differs from the one before it.
            for (var i = 1; i < Changes; i++)
            {
                Thread.Sleep(Pace);
                Send(process, photos[i % 2]);
            }
            Thread.Sleep(Settle);
            // Must come before the Kill below, as the /proc entry goes away with the process.
            var afterAll = Resident(process.Id);
            var peakBytes = peak.ProcessBytes;
            process.StandardInput.Close();
            process.Kill();
            process.WaitForExit();
            return new PictureMemoryResult(Changes, afterOne, afterAll, peakBytes, afterOne + BudgetOverOneBytes, process.ExitCode);
        }
        finally
        {
            // Reached with a live process only when a step above threw; it then takes the
            // program's child processes down too.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    private static void Send(Process process, string photo)
    {
        process.StandardInput.WriteLine("TalkToAndroid SetImage " + photo);
        process.StandardInput.Flush();
    }

    /// <summary>VmRSS of the process, in bytes.</summary>
    private static long Resident(int pid)
    {
        // The line reads like "VmRSS:   204800 kB": the first word after the label, times 1024,
        // gives 209715200 bytes (200 MiB). A missing line throws instead of giving 0, which would
        // pass for a very good result.
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        throw new IOException($"/proc/{pid}/status has no VmRSS.");
    }

    public static void Write(TextWriter o, PictureMemoryResult r)
    {
        o.WriteLine();
        o.WriteLine($"Picture memory: resident memory after {r.Changes} picture changes against the first change + 50 MiB");
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  after one {Mib(r.AfterOneBytes)}, after {r.Changes} {Mib(r.AfterAllBytes)} of {Mib(r.BudgetBytes)}, {(r.WithinBudget ? "within" : "OVER")}; peak while changing {Mib(r.PeakBytes)}"));
    }

    /// <summary>
    /// Rounded to whole MiB, so a result a fraction over the budget can show the same number as the
    /// budget and still say OVER.
    /// </summary>
    private static string Mib(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0} MiB");
}
