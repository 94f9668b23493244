using System.Diagnostics;
using System.Runtime.InteropServices;
using Velora.Platform.Files;
using Velora.Platform.Logging;

namespace Velora.Platform.Rendering;

/// <summary>
/// A private X screen (Xvfb) for a machine without a display (a server, a batch job), so the window renderer
/// draws for real. Xvfb picks a free display number itself (two exports starting at once never collide) and,
/// with -terminate, ends when its last client goes, so a program killed outright does not leave it behind.
/// It lets in only clients that hold its cookie: this program and the exports it starts.
/// </summary>
public sealed unsafe class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(10);

    private readonly Process server;
    private readonly DisplayCookie cookie;

    private VirtualDisplay(Process server, DisplayCookie cookie, string name)
    {
        this.server = server;
        this.cookie = cookie;
        Name = name;
    }

    /// <summary>The display's name, ":N".</summary>
    public string Name { get; }

    /// <summary>
    /// Starts one when no X display answers: none is set (a server, a batch job), or the one set is gone (a
    /// closed session, a login without display forwarding), where the window library would crash.
    /// </summary>
    public static VirtualDisplay? StartIfNeeded(ILog log)
    {
        if (DisplayAnswers()) return null;
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } set)
            log.Warn($"The display '{set}' does not answer; drawing on a virtual display instead.");
        return Start(log);
    }

    /// <summary>Whether the X display this process names can be opened (the window library draws through X).</summary>
    private static bool DisplayAnswers()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var display = open(0);
            if (display == 0) return false;
            close(display);
            return true;
        }
        finally { NativeLibrary.Free(x11); }
    }

    /// <summary>
    /// Starts Xvfb and points this process's DISPLAY and XAUTHORITY at it (the native window library reads them too). Throws
    /// <see cref="IOException"/> when Xvfb is missing or does not come up.
    /// </summary>
    private static VirtualDisplay Start(ILog log, int width = 1920, int height = 1920)
    {
        var cookie = DisplayCookie.Create();
        // -displayfd 1: the chosen number comes on standard output once the server is ready.
        Process process;
        try
        {
            process = ExternalProgram.Start("Xvfb",
                ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-terminate", "-auth", cookie.Path],
                redirectInput: false, "running without a display");
        }
        catch
        {
            cookie.Dispose();
            throw;
        }
        var errors = new ErrorTail(process, 4);
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartPatience) || line.Result is not { } number || !int.TryParse(number, out _))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit();
            var why = errors.Text is { Length: > 0 } text ? text : "it gave no display number";
            process.Dispose();
            cookie.Dispose();
            throw new IOException($"No display is set and the virtual display (Xvfb) did not start: {why}");
        }
        cookie.ForDisplay(number.Trim());
        var name = ":" + number.Trim();
        SetEnvironment("XAUTHORITY", cookie.Path);
        SetEnvironment("DISPLAY", name);
        log.Info($"Drawing on a virtual display of our own ({name}, {width}×{height}).");
        return new VirtualDisplay(process, cookie, name);
    }

    private static void SetEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (SetNativeEnvironment(name, value, 1) != 0) throw new IOException($"The {name} variable could not be set.");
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
        cookie.Dispose();
    }

    private const int Terminate = 15;   // SIGTERM

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    // .NET keeps its own copy of the environment; the window library reads the C one.
    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);
}
