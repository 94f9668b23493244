using System.Diagnostics;

namespace Velora.Tests.Support;

/// <summary>A running "velora batch": its stderr lines as they come, a SIGTERM as a user's Ctrl-C or a scheduler sends it.</summary>
public sealed class BatchProgram : IDisposable
{
    private readonly Process process;
    private readonly List<string> stderr = [];

    private BatchProgram(Process process)
    {
        this.process = process;
        // The handler runs on a background thread while the test reads, hence the lock on the
        // list. The null that marks the end of the stream is not stored.
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (stderr) stderr.Add(line); };
        process.BeginErrorReadLine();
        process.StandardInput.Close();
    }

    public static BatchProgram Start(params string[] args) => Start(readStdout: false, args);

    private static BatchProgram Start(bool readStdout, string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardError = true, RedirectStandardOutput = readStdout };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velora.Desktop.dll"));
        info.ArgumentList.Add("batch");
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["VELORA_ASSETS"] = StudioProgram.RepositoryAssets();
        return new BatchProgram(Process.Start(info)!);
    }

    public static (int ExitCode, string Stderr) Run(params string[] args)
    {
        using var batch = Start(args);
        return (batch.WaitForExit(), batch.Stderr);
    }

    /// <summary>A run that prints on stdout (--status, --failed).</summary>
    public static (int ExitCode, string Stdout, string Stderr) Output(params string[] args)
    {
        using var batch = Start(readStdout: true, args);
        var stdout = batch.process.StandardOutput.ReadToEndAsync();
        var code = batch.WaitForExit();
        return (code, stdout.Result, batch.Stderr);
    }

    public string Stderr
    {
        get { lock (stderr) return string.Join('\n', stderr); }
    }

    public void WaitForLine(string text)
    {
        var clock = Stopwatch.StartNew();
        while (!Stderr.Contains(text, StringComparison.Ordinal))
        {
            if (process.HasExited || clock.Elapsed > Patience.Long) throw new TimeoutException($"No line with \"{text}\":\n{Stderr}");
            Thread.Sleep(50);
        }
    }

    public int ProcessId => process.Id;

    /// <summary>SIGKILL of the batch alone, as the kernel's out-of-memory killer or a scheduler past its grace does it.</summary>
    public void KillOutright() => process.Kill(entireProcessTree: false);

    /// <summary>
    /// Holds the batch and everything below it (SIGSTOP), so what it is doing now is still under way however fast
    /// the machine; disposing what it returns lets them go on (SIGCONT), the batch before its exports, so a
    /// signal sent to it meanwhile is handled while they have hardly moved.
    /// </summary>
    public IDisposable Pause()
    {
        int[] held = [process.Id, .. ProcessTree.Descendants(process.Id)];
        foreach (var pid in held) Send(pid, "STOP");
        return new Resumption(() =>
        {
            foreach (var pid in held) Send(pid, "CONT");
        });
    }

    private sealed class Resumption(Action resume) : IDisposable
    {
        public void Dispose() => resume();
    }

    private static void Send(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public void Terminate() => Send(process.Id, "TERM");

    public int WaitForExit()
    {
        if (!process.WaitForExit(Patience.Long))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The batch did not finish:\n" + Stderr);
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
