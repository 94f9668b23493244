using System.Diagnostics;

namespace Velora.Bench;

/// <summary>A line the program wrote on stderr and when it came, in seconds from the start.</summary>
public sealed record TimedLine(double Seconds, string Text);

/// <summary>One run of the studio program as a host runs it: options, commands on stdin, JSON calls back on stdout.</summary>
public sealed record ProgramRun(int ExitCode, double Seconds, IReadOnlyList<string> Stdout, IReadOnlyList<TimedLine> Stderr,
    long PeakBytes, long EncoderPeakBytes, ThreadCpuSeconds Cpu)
{
    private static readonly TimeSpan MemoryPeriod = TimeSpan.FromMilliseconds(50);

    public static ProgramRun Start(string program, IReadOnlyList<string> arguments, IEnumerable<string> stdinLines,
        IReadOnlyDictionary<string, string> environment, TimeSpan timeout, TimeProvider clock)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        foreach (var (name, value) in environment) info.Environment[name] = value;

        var stdout = new List<string>();
        var stderr = new List<TimedLine>();
        using var process = new Process { StartInfo = info };
        var run = new WallTimer(clock);
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line) lock (stdout) stdout.Add(line); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (stderr) stderr.Add(new TimedLine(run.Seconds, line)); };
        if (!process.Start()) throw new IOException($"{program} could not be started.");
        using var memory = new PeakMemory(process.Id, MemoryPeriod);
        using var cpu = new ThreadCpu(process.Id, MemoryPeriod);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        foreach (var line in stdinLines) process.StandardInput.WriteLine(line);
        process.StandardInput.Close();

        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{Path.GetFileName(program)} {string.Join(' ', arguments)} did not finish in {timeout.TotalSeconds:0} s:\n"
                                       + string.Join('\n', stderr.TakeLast(8).Select(l => l.Text)));
        }
        var seconds = run.Seconds;
        process.WaitForExit();   // the end of both outputs
        return new ProgramRun(process.ExitCode, seconds, stdout, stderr, memory.ProcessBytes, memory.LargestChildBytes, cpu.Totals);
    }

    /// <summary>The first stderr line holding <paramref name="text"/>, or none.</summary>
    public TimedLine? FirstLine(string text) => Stderr.FirstOrDefault(l => l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Throws with the program's last words unless it ended well and reported no error to the host.</summary>
    public ProgramRun EnsureSucceeded(string what)
    {
        var reported = Stdout.FirstOrDefault(l => l.Contains("\"ErrorFromVelora\"", StringComparison.Ordinal));
        if (ExitCode == 0 && reported is null) return this;
        throw new InvalidOperationException($"The {what} failed (exit code {ExitCode}{(reported is null ? "" : ", " + reported)}):\n"
                                            + string.Join('\n', Stderr.TakeLast(10).Select(l => l.Text)));
    }
}
