using System.Diagnostics;
using Velora.Platform.Files;

namespace Velora.Platform.Audio;

/// <summary>
/// A command-line tool run with an argument list (no shell), its standard error drained on another thread so
/// neither pipe can fill and stall it, the last lines kept for an error text. Cancellation kills it.
/// </summary>
internal sealed class ToolProcess : IDisposable
{
    private const int KeptErrorLines = 8;

    private readonly Process process;
    private readonly ErrorTail errorTail;
    private readonly CancellationTokenRegistration cancelRegistration;

    private ToolProcess(Process process, CancellationToken cancel)
    {
        this.process = process;
        errorTail = new ErrorTail(process, KeptErrorLines);
        cancelRegistration = cancel.Register(Kill);
    }

    /// <summary>Starts <paramref name="program"/>; a program that is not installed throws <see cref="IOException"/>.</summary>
    public static ToolProcess Start(string program, IEnumerable<string> arguments, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        var process = ExternalProgram.Start(program, arguments, redirectInput: false, "audio decoding (ffmpeg and ffprobe)");
        return new ToolProcess(process, cancel);
    }

    public Stream Output => process.StandardOutput.BaseStream;

    /// <summary>Waits for the end (and for the last error lines); returns the exit code.</summary>
    public int WaitForExit()
    {
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>The last lines the tool wrote to standard error, joined.</summary>
    public string ErrorText => errorTail.Text;

    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }   // already exited
    }

    public void Dispose()
    {
        cancelRegistration.Dispose();
        if (!process.HasExited)
        {
            Kill();
            process.WaitForExit();
        }
        process.Dispose();
    }
}
