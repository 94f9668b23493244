using System.Diagnostics;

namespace Velora.Tests.Support;

/// <summary>
/// An X screen of a test's own (Xvfb), so a test that moves the real pointer shares it with no other window, and
/// xdotool to drive that pointer. Gone with the object.
/// </summary>
public sealed class PrivateScreen : IDisposable
{
    private readonly Process server;

    private PrivateScreen(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The display's name, ":N".</summary>
    public string Display { get; }

    /// <summary>A new screen; a test using it needs <see cref="Need.Xvfb"/> and <see cref="Need.Xdotool"/>.</summary>
    public static PrivateScreen Start(int width = 1280, int height = 1024)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        _ = server.StandardError.ReadToEndAsync();
        // -displayfd: the number it chose comes on standard output once the server is ready.
        var number = server.StandardOutput.ReadLineAsync().WaitAsync(Patience.Long).GetAwaiter().GetResult();
        return new PrivateScreen(server, ":" + number!.Trim());
    }

    /// <summary>Runs xdotool on this screen and returns its output.</summary>
    public string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(10))) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }

    public void Dispose()
    {
        try { server.Kill(); server.WaitForExit(5000); } catch (InvalidOperationException) { }
        server.Dispose();
    }
}
