using System.Diagnostics;

namespace Velora.Desktop.Batch;

/// <summary>What one run of the studio program left: its exit code, its calls to the host, its first error line.</summary>
public sealed record ChildResult(int ExitCode, IReadOnlyList<string> Stdout, string? FirstError, bool Stopped, bool TimedOut);

/// <summary>
/// Runs the studio program once: commands on stdin, calls to the host read from stdout, the log appended to the
/// job's log file and its progress lines also given to <c>progress</c>. Asked to stop, or past its time, the
/// child gets SIGTERM and a grace period to end its recording, then is killed. It ends with the batch, even one
/// killed outright (see <see cref="ParentWatch"/>). A child that ends while the batch is being stopped was
/// stopped, whatever it says: a scheduler's cancel signals every process of the task at once.
/// </summary>
public static class ChildRun
{
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(200);
    private const string ErrorMark = " ERROR ";

    public static ChildResult Run(StudioCommand program, IReadOnlyList<string> arguments, IEnumerable<string> stdinLines,
        IReadOnlyDictionary<string, string> environment, TextWriter log, TimeSpan timeout, CancellationToken stop,
        Action<double>? progress = null)
    {
        var info = new ProcessStartInfo(program.Program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in program.Prefix.Concat(arguments)) info.ArgumentList.Add(argument);
        foreach (var (name, value) in environment) info.Environment[name] = value;
        info.Environment[ParentWatch.Variable] = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var stdout = new List<string>();
        string? firstError = null;
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line) lock (stdout) stdout.Add(line); };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            if (progress is not null && ExportProgressLog.TryRead(line, out var fraction)) progress(fraction);
            lock (log)
            {
                log.WriteLine(line);
                if (firstError is null && line.IndexOf(ErrorMark, StringComparison.Ordinal) is var at and >= 0)
                    firstError = line[(at + ErrorMark.Length)..];
            }
        };
        lock (log) log.WriteLine($"# {program.Program} {string.Join(' ', program.Prefix.Concat(arguments))}");
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            foreach (var line in stdinLines) process.StandardInput.WriteLine(line);
            process.StandardInput.Close();
        }
        catch (IOException)
        {
            // The child ended before it read its commands; its exit code and log say why.
        }

        var clock = Stopwatch.StartNew();
        var (stopped, timedOut) = (false, false);
        while (!process.WaitForExit(Poll))
        {
            if (!stopped && !timedOut && (stop.IsCancellationRequested || clock.Elapsed > timeout))
            {
                (stopped, timedOut) = (stop.IsCancellationRequested, !stop.IsCancellationRequested);
                ProcessSignal.Terminate(process.Id);
                if (!process.WaitForExit(Grace)) process.Kill(entireProcessTree: true);
            }
        }
        process.WaitForExit();   // the end of both outputs
        lock (log)
        {
            log.WriteLine($"# exit code {process.ExitCode}");
            log.Flush();
        }
        lock (stdout) return new ChildResult(process.ExitCode, [.. stdout], firstError, stopped || stop.IsCancellationRequested, timedOut);
    }
}
