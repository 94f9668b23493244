using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Velora.Desktop.Studio;

/// <summary>
/// One export from the studio: this program again, as a recording start (--videoPath … --offline) in an unmapped
/// window, so it runs on the virtual clock as fast as it can while the studio's preview goes on playing. Its host
/// calls (the saved path, errors) come back on its stdout, its progress in its log on stderr. Cancelling ends it
/// and removes what it had written.
/// </summary>
public sealed class ExportJob : IDisposable
{
    private const int SignalTerminate = 15;
    private static readonly TimeSpan GraceOnCancel = TimeSpan.FromSeconds(3);

    private readonly Process process;
    private readonly string dataDirectory;
    private readonly HashSet<string> recordingsBefore;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Lock gate = new();
    private readonly List<string> errors = [];
    private Task reading = Task.CompletedTask;
    private double fraction;
    private string? savedPath;
    private bool cancelled;

    private ExportJob(Process process, string destination, string dataDirectory, HashSet<string> recordingsBefore)
    {
        this.process = process;
        Destination = destination;
        this.dataDirectory = dataDirectory;
        this.recordingsBefore = recordingsBefore;
    }

    public string Destination { get; }

    /// <param name="program">How to start this program (<see cref="ThisProgram"/>); the export's options are added to it.</param>
    public static ExportJob Start(ProcessStartInfo program, string destination, string dataDirectory, bool showWatermark,
        RecordingQuality quality = RecordingQuality.Medium)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
        var start = program;
        foreach (var a in new[] { "--data-dir", dataDirectory, "--offline", "--hidden-window", "--videoPath", destination,
                     "--showWatermark", showWatermark ? "true" : "false", "--quality", quality.ToString().ToLowerInvariant() })
            start.ArgumentList.Add(a);
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        var before = Recordings(dataDirectory);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The export process did not start.");
        process.StandardInput.Close();
        var job = new ExportJob(process, destination, dataDirectory, before);
        job.ReadOutput();
        return job;
    }

    /// <summary>From 0 to 1.</summary>
    public double Fraction { get { lock (gate) return fraction; } }

    /// <summary>Estimated from the pace so far; null until there is a pace to go by.</summary>
    public TimeSpan? TimeLeft
    {
        get
        {
            var f = Fraction;
            return f > 0.02 && f < 1 ? TimeSpan.FromSeconds(clock.Elapsed.TotalSeconds * (1 - f) / f) : null;
        }
    }

    /// <summary>Until the process has ended and all it wrote has been read (its last line may carry the saved path).</summary>
    public bool IsRunning => !process.HasExited || !reading.IsCompleted;
    public bool WasCancelled => cancelled;

    /// <summary>The saved video's full path, once the export has handed it over.</summary>
    public string? SavedPath { get { lock (gate) return savedPath; } }

    /// <summary>What went wrong, in words: the errors the export reported, or how it ended.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (gate)
            {
                if (!IsRunning && savedPath is null && errors.Count == 0 && !cancelled)
                    return [$"The export ended (exit code {process.ExitCode}) without saving a video."];
                return errors.ToArray();
            }
        }
    }

    /// <summary>Asks the export to stop, then ends it, and removes its partial recording and anything at the destination.</summary>
    public void Cancel()
    {
        cancelled = true;
        if (!process.HasExited)
        {
            _ = kill(process.Id, SignalTerminate);
            if (!process.WaitForExit(GraceOnCancel))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
        reading.Wait(GraceOnCancel);
        foreach (var partial in Recordings(dataDirectory).Except(recordingsBefore)) TryDelete(partial);
        TryDelete(Destination);
    }

    public void Dispose()
    {
        if (!process.HasExited) Cancel();
        process.Dispose();
    }

    private void ReadOutput()
    {
        var calls = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line) HostCall(line);
        });
        var log = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync() is { } line) LogLine(line);
        });
        reading = Task.WhenAll(calls, log);
    }

    private void HostCall(string line)
    {
        try
        {
            using var json = JsonDocument.Parse(line);
            var call = json.RootElement.GetProperty("call").GetString();
            var arg = json.RootElement.GetProperty("arg").GetString() ?? "";
            lock (gate)
            {
                if (call == "SaveVideo") (savedPath, fraction) = (arg, 1);
                else if (call == "ErrorFromVelora") errors.Add(arg);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Only host calls belong on stdout; anything else is not ours to show.
        }
    }

    private void LogLine(string line)
    {
        if (ExportProgressLog.TryRead(line, out var shown))
            lock (gate) fraction = Math.Max(fraction, shown);
        else if (line.Contains(" ERROR ", StringComparison.Ordinal))
            lock (gate) if (errors.Count < 20) errors.Add(line[(line.IndexOf(" ERROR ", StringComparison.Ordinal) + 7)..]);
    }

    /// <summary>The running program, as the batch starts it too.</summary>
    public static ProcessStartInfo ThisProgram()
    {
        var self = Batch.StudioCommand.Self();
        var start = new ProcessStartInfo(self.Program);
        foreach (var argument in self.Prefix) start.ArgumentList.Add(argument);
        return start;
    }

    private static HashSet<string> Recordings(string dataDirectory) =>
        Directory.Exists(dataDirectory) ? Directory.GetFiles(dataDirectory, "recording_*").ToHashSet(StringComparer.Ordinal) : [];

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the person to see; the panel names the destination.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
