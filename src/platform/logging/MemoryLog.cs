/*
 * Appends entries to a lock-guarded list, hands readers a copy, then passes each entry to the
 * optional second log.
 */
namespace Velora.Platform.Logging;

/// <summary>Keeps entries in memory; for tests and for echoing into another log.</summary>
public sealed class MemoryLog(ILog? forward = null) : ILog
{
    private readonly Lock gate = new();
    private readonly List<(LogLevel Level, string Text)> entries = [];

    public IReadOnlyList<(LogLevel Level, string Text)> Entries
    {
        get { lock (gate) { return entries.ToArray(); } }
    }

    public void Write(LogLevel level, string text)
    {
        lock (gate) { entries.Add((level, text)); }
        // Runs outside the lock, so a slow target does not hold up readers; concurrent entries may
        // reach it in another order than stored.
        forward?.Write(level, text);
    }

    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.Level == level && e.Text == text);
}
