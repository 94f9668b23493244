using Velora.Platform.Logging;

namespace Velora.Platform.Rendering;

/// <summary>
/// The X display the window opens on, held by a connection of our own from the check until the program ends:
/// the one DISPLAY names when it lets us in, otherwise a virtual one of our own (a server, a batch job, a closed
/// session). A check that let go at once left a gap before the window library's own connection, and a server
/// whose last client had just left (one started with -terminate, or resetting) refused that connection; the
/// window library then crashed the process instead of failing.
/// </summary>
public sealed class WindowDisplay : IDisposable
{
    private readonly XConnection? given;
    private readonly VirtualDisplay? own;

    private WindowDisplay(XConnection? given, VirtualDisplay? own)
    {
        this.given = given;
        this.own = own;
    }

    /// <summary>Whether the window draws on a virtual display of our own, which nobody sees.</summary>
    public bool IsVirtual => own is not null;

    /// <summary>Throws <see cref="IOException"/> when no display answers and none of our own can be started.</summary>
    public static WindowDisplay Open(ILog log)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } set)
        {
            if (XConnection.Open() is { } connection) return new WindowDisplay(connection, null);
            log.Warn($"The display '{set}' does not answer; drawing on a virtual display instead.");
        }
        return new WindowDisplay(null, VirtualDisplay.Start(log));
    }

    /// <summary>
    /// Whether the display still lets a new connection in. Asked without touching this one: on a broken connection
    /// Xlib would run the process's loss handler (<see cref="XDisplayLoss"/>).
    /// </summary>
    public static bool Answers()
    {
        using var probe = XConnection.Open();
        return probe is not null;
    }

    public void Dispose()
    {
        given?.Dispose();
        own?.Dispose();
    }
}
