namespace Velora.Desktop;

/// <summary>
/// A progress line with the time left for an export started from the command line, drawn on stderr only when it is
/// a terminal; log lines keep their own format around it.
/// </summary>
public sealed class ExportProgress(TextWriter terminal, TimeProvider wallClock)
{
    private readonly long started = wallClock.GetTimestamp();
    private long lastDrawn;

    /// <summary>None when standard error is not a terminal (<paramref name="terminal"/> is none).</summary>
    public static ExportProgress? ForTerminal(TextWriter? terminal, TimeProvider wallClock) =>
        terminal is null ? null : new ExportProgress(terminal, wallClock);

    /// <summary>Redraws at most four times a second; <paramref name="fraction"/> runs from 0 to 1.</summary>
    public void Show(double fraction)
    {
        var now = wallClock.GetTimestamp();
        if (wallClock.GetElapsedTime(lastDrawn, now) < TimeSpan.FromSeconds(0.25)) return;
        lastDrawn = now;
        fraction = Math.Clamp(fraction, 0, 1);
        var elapsed = wallClock.GetElapsedTime(started, now);
        var left = fraction > 0.01 ? TimeSpan.FromSeconds(elapsed.TotalSeconds * (1 - fraction) / fraction) : (TimeSpan?)null;
        const int width = 30;
        var filled = (int)Math.Round(fraction * width);
        var bar = new string('#', filled) + new string('-', width - filled);
        terminal.Write($"\r[{bar}] {fraction * 100,5:0.0}%  {(left is { } l ? $"{(int)l.TotalMinutes}:{l.Seconds:00} left" : "")}   ");
        terminal.Flush();
    }

    /// <summary>Ends the progress line so that later output starts on a line of its own.</summary>
    public void Done() => terminal.WriteLine();
}
