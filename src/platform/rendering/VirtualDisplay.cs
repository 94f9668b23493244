using System.Diagnostics;
using System.Runtime.InteropServices;
using Velora.Platform.Files;
using Velora.Platform.Logging;

namespace Velora.Platform.Rendering;

/// <summary>
/// A private X screen (Xvfb) for a machine without a display (a server, a batch job), so the window renderer
/// draws for real. Xvfb picks a free display number itself (two exports starting at once never collide) and,
/// with -terminate, ends when its last client goes, so a program killed outright does not leave it behind.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(10);

    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display's name, ":N".</summary>
    public string Name { get; }

    /// <summary>True when neither an X nor a Wayland display is set for this process.</summary>
    public static bool IsNeeded() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Starts Xvfb and points this process's DISPLAY at it (the native window library reads it too). Throws
    /// <see cref="IOException"/> when Xvfb is missing or does not come up.
    /// </summary>
    public static VirtualDisplay Start(ILog log, int width = 1920, int height = 1920)
    {
        // -displayfd 1: the chosen number comes on standard output once the server is ready.
        var process = ExternalProgram.Start("Xvfb",
            ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-terminate"],
            redirectInput: false, "running without a display");
        var errors = new ErrorTail(process, 4);
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartPatience) || line.Result is not { } number || !int.TryParse(number, out _))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit();
            var why = errors.Text is { Length: > 0 } text ? text : "it gave no display number";
            process.Dispose();
            throw new IOException($"No display is set and the virtual display (Xvfb) did not start: {why}");
        }
        var name = ":" + number.Trim();
        Environment.SetEnvironmentVariable("DISPLAY", name);
        if (SetNativeEnvironment("DISPLAY", name, 1) != 0) throw new IOException("The DISPLAY variable could not be set.");
        log.Info($"No display is set; drawing on a virtual display of our own ({name}, {width}×{height}).");
        return new VirtualDisplay(process, name);
    }

    public void Dispose()
    {
        try
        {
            // Asked to end rather than killed, so it removes its lock file and socket.
            if (!server.HasExited && SendSignal(server.Id, Terminate) == 0 && !server.WaitForExit(TimeSpan.FromSeconds(5))) server.Kill();
        }
        catch (InvalidOperationException) { }   // already gone
        server.Dispose();
    }

    private const int Terminate = 15;   // SIGTERM

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    // .NET keeps its own copy of the environment; the window library reads the C one.
    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);
}
