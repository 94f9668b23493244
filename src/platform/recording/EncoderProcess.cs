using System.Diagnostics;
using System.IO.Pipes;
using System.Runtime.InteropServices;
using Velora.Platform.Files;

namespace Velora.Platform.Recording;

/// <summary>
/// The ffmpeg process of one recording, started with an argument list (no shell). Its standard error is drained
/// on another thread, the last lines kept for an error text; its standard output is drained so it cannot fill.
/// </summary>
internal sealed class EncoderProcess : IDisposable
{
    private const int KeptErrorLines = 8;
    private const int SetPipeSizeCommand = 1031;   // F_SETPIPE_SZ
    private const int InputPipeBytes = 1 << 20;    // the most an unprivileged user may ask for by default
    // A process in the middle of a disk write ends only when the write does; the program does not wait on it longer.
    private static readonly TimeSpan KillPatience = TimeSpan.FromSeconds(10);

    private readonly Process process;
    private readonly ErrorTail errorTail;

    private EncoderProcess(Process process)
    {
        this.process = process;
        errorTail = new ErrorTail(process, KeptErrorLines);
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        WidenInput();
    }

    /// <summary>Starts <paramref name="program"/>; one that cannot run (not installed, say) throws <see cref="IOException"/>.</summary>
    public static EncoderProcess Start(string program, IEnumerable<string> arguments)
    {
        return new EncoderProcess(ExternalProgram.Start(program, arguments, redirectInput: true, "recording (ffmpeg)"));
    }

    /// <summary>Where the raw frames go.</summary>
    public Stream Input => process.StandardInput.BaseStream;

    // A frame is megabytes and Linux pipes hold 64 KiB: a wider pipe saves many switches between us and ffmpeg
    // per frame. Where the system refuses, the narrow pipe still works.
    private void WidenInput()
    {
        if (process.StandardInput.BaseStream is PipeStream pipe)
            SetPipeSize(pipe.SafePipeHandle.DangerousGetHandle().ToInt32(), SetPipeSizeCommand, InputPipeBytes);
    }

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int SetPipeSize(int descriptor, int command, int size);

    /// <summary>Waits for the end (and the last error lines); returns the exit code.</summary>
    public int WaitForExit()
    {
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Whether ffmpeg wrote anything to standard error: it is told to write errors alone there.</summary>
    public bool HasReportedError => errorTail.Text.Length > 0;

    /// <summary>The last lines ffmpeg wrote to standard error, joined; "no reason given" when there were none.</summary>
    public string ErrorText => errorTail.Text is { Length: > 0 } text ? text : "no reason given";

    /// <summary>
    /// Stops ffmpeg at once and waits until it is gone, so no encoder outlives a program that ends right after;
    /// SIGKILL cannot be refused, but a loaded machine may take a moment to carry it out.
    /// </summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { return; }   // already exited
        process.WaitForExit(KillPatience);
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
