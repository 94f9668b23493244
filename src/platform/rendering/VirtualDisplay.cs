using System.Diagnostics;
using System.Runtime.InteropServices;
using Velora.Platform.Files;
using Velora.Platform.Logging;
using Velora.Platform.Runtime;

namespace Velora.Platform.Rendering;

/// <summary>
/// A private X screen (Xvfb) for a machine without a display (a server, a batch job), so the window renderer
/// draws for real. Xvfb picks a free display number itself (two exports starting at once never collide) and,
/// with -terminate, ends when its last client goes, so a program killed outright does not leave it behind.
/// It lets in only clients that hold its cookie: this program and the exports it starts. A connection of our
/// own keeps it up for as long as we are: a client that comes and goes before the window opens (one turned
/// away without the cookie, too) would otherwise be its last and end it. It runs in a session of its own, so a
/// signal to our process group (Ctrl+C, timeout, a job scheduler) reaches only us: the screen stays up while
/// the stop path removes a partial export and tells the host, and goes when we end it or our connection closes.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(10);

    private readonly Process server;
    private readonly DisplayCookie cookie;
    private readonly XConnection connection;

    private VirtualDisplay(Process server, DisplayCookie cookie, XConnection connection, string name)
    {
        this.server = server;
        this.cookie = cookie;
        this.connection = connection;
        Name = name;
    }

    /// <summary>The display's name, ":N".</summary>
    public string Name { get; }

    /// <summary>
    /// Starts Xvfb and points this process's DISPLAY and XAUTHORITY at it (the native window library reads them
    /// too). Throws <see cref="IOException"/> when Xvfb is missing or does not come up.
    /// </summary>
    public static VirtualDisplay Start(ILog log, int width = 1920, int height = 1920)
    {
        var cookie = DisplayCookie.Create();
        Process? process = null;
        try
        {
            // -displayfd 1: the chosen number comes on standard output once the server is ready. setsid execs Xvfb
            // in the same process (a child of ours is never a group leader), so the process is the server.
            process = ExternalProgram.Start("setsid",
                ["Xvfb", "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-terminate", "-auth", cookie.Path],
                redirectInput: false, "running without a display");
            var errors = new ErrorTail(process, 4);
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(StartPatience) || line.Result is not { } number || !int.TryParse(number, out _))
                throw new IOException("No display is set and the virtual display (Xvfb) did not start: "
                                      + (errors.Text is { Length: > 0 } text ? text : "it gave no display number"));
            cookie.ForDisplay(number.Trim());
            var name = ":" + number.Trim();
            NativeEnvironment.Set("XAUTHORITY", cookie.Path);
            NativeEnvironment.Set("DISPLAY", name);
            var connection = XConnection.Open()
                ?? throw new IOException($"The virtual display (Xvfb, {name}) started but did not let this program in.");
            log.Info($"Drawing on a virtual display of our own ({name}, {width}×{height}).");
            return new VirtualDisplay(process, cookie, connection, name);
        }
        catch
        {
            if (process is not null)
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                process.WaitForExit();
                process.Dispose();
            }
            cookie.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        connection.Dispose();
        try
        {
            // Asked to end rather than killed, so it removes its lock file and socket.
            if (!server.HasExited && SendSignal(server.Id, Terminate) == 0 && !server.WaitForExit(TimeSpan.FromSeconds(5))) server.Kill();
        }
        catch (InvalidOperationException) { }   // already gone
        server.Dispose();
        cookie.Dispose();
    }

    private const int Terminate = 15;   // SIGTERM

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
