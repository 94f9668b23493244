using System.Diagnostics;

namespace Velora.Platform.Files;

/// <summary>
/// Drains a started program's standard error on another thread (so the pipe cannot fill and stall it), keeping
/// its last lines for an error text.
/// </summary>
internal sealed class ErrorTail
{
    private readonly Queue<string> lines = new();
    private readonly int kept;

    public ErrorTail(Process process, int keptLines)
    {
        kept = keptLines;
        process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (lines)
            {
                lines.Enqueue(e.Data.Trim());
                if (lines.Count > kept) lines.Dequeue();
            }
        };
        process.BeginErrorReadLine();
    }

    /// <summary>The kept lines joined with " | "; empty when the program wrote none.</summary>
    public string Text
    {
        get { lock (lines) return string.Join(" | ", lines); }
    }
}
