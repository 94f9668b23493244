using System.Diagnostics;

namespace Velora.Tests.Support;

/// <summary>Runs the built program as a host would: launch options, commands on stdin, JSON lines on stdout.</summary>
public static class StudioProgram
{
    public sealed record Outcome(int ExitCode, string[] StdoutLines, string Stderr);

    /// <summary>Environment changes that make a machine without a display (no DISPLAY, no WAYLAND_DISPLAY).</summary>
    public static readonly IReadOnlyDictionary<string, string?> NoDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    public static Outcome Run(string stdin, params string[] args) => Run(stdin, args, new Dictionary<string, string?>());

    /// <param name="environment">Variables to set for the program; a null value removes the variable.</param>
    public static Outcome Run(string stdin, string[] args, IReadOnlyDictionary<string, string?> environment)
    {
        using var running = Start(stdin, args, environment);
        return running.WaitForExit(Patience.Long);
    }

    /// <summary>
    /// Starts the program and returns at once, its stdin written and closed. With <paramref name="ownProcessGroup"/>
    /// it leads a process group of its own (through setsid, which execs it in place), as under timeout or a terminal.
    /// </summary>
    public static Running Start(string stdin, string[] args, IReadOnlyDictionary<string, string?>? environment = null, bool ownProcessGroup = false)
    {
        var psi = StartInfo(args);
        if (ownProcessGroup)
        {
            psi.ArgumentList.Insert(0, psi.FileName);
            psi.FileName = "setsid";
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        var process = Process.Start(psi)!;
        var running = new Running(process);
        process.StandardInput.Write(stdin);
        process.StandardInput.Close();
        return running;
    }

    /// <summary>A program started by <see cref="Start"/>: its output is collected while it runs.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly Task<string> stdout;
        private readonly System.Text.StringBuilder stderr = new();

        internal Running(Process process)
        {
            this.process = process;
            stdout = process.StandardOutput.ReadToEndAsync();
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not { } line) return;
                lock (stderr)
                {
                    stderr.Append(line).Append('\n');
                    Monitor.PulseAll(stderr);
                }
            };
            process.BeginErrorReadLine();
        }

        private string Stderr
        {
            get { lock (stderr) return stderr.ToString(); }
        }

        /// <summary>The first line of the log holding <paramref name="text"/>, once the program has written it.</summary>
        public string WaitForLogLine(string text, TimeSpan patience)
        {
            var waited = Stopwatch.StartNew();
            lock (stderr)
            {
                while (true)
                {
                    if (stderr.ToString().Split('\n').FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)) is { } line) return line;
                    var wait = patience - waited.Elapsed;
                    if (wait <= TimeSpan.Zero) throw new TimeoutException($"The log never said \"{text}\":\n{stderr}");
                    Monitor.Wait(stderr, wait);
                }
            }
        }

        public int Id => process.Id;

        /// <summary>Sends a POSIX signal (15 SIGTERM, 9 SIGKILL, ...).</summary>
        public void Signal(int signal)
        {
            if (Kill(process.Id, signal) != 0) throw new InvalidOperationException($"Signal {signal} could not be sent.");
        }

        /// <summary>Sends a POSIX signal to the program's whole process group, as Ctrl+C, timeout and job schedulers do.</summary>
        public void SignalGroup(int signal)
        {
            if (Kill(-process.Id, signal) != 0) throw new InvalidOperationException($"Signal {signal} could not be sent to the group.");
        }

        public Outcome WaitForExit(TimeSpan patience)
        {
            if (!process.WaitForExit(patience))
            {
                process.Kill(true);
                process.WaitForExit();
                throw new TimeoutException("The program did not finish: " + Stderr);
            }
            process.WaitForExit();   // the end of the log read line by line
            var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return new Outcome(process.ExitCode, lines, Stderr);
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(true);
            process.Dispose();
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        private static extern int Kill(int pid, int signal);
    }

    /// <summary>How to start the program with <paramref name="args"/>, all three streams redirected.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velora.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["VELORA_ASSETS"] = RepositoryAssets();
        return psi;
    }

    public static string RepositoryAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "fonts"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("The repository's assets folder was not found.");
    }
}
