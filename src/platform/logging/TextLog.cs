using System.Globalization;

namespace Velora.Platform.Logging;

/// <summary>
/// Writes "&lt;UTC ISO-8601 time&gt; &lt;LEVEL&gt; &lt;text&gt;" lines to a writer (stderr in the program).
/// Safe to call from any thread: the audio thread and the recorder's thread log too.
/// </summary>
public sealed class TextLog(TextWriter writer, TimeProvider wallClock) : ILog
{
    private readonly Lock gate = new();

    public void Write(LogLevel level, string text)
    {
        var stamp = wallClock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var name = level switch { LogLevel.Info => "INFO", LogLevel.Warn => "WARN", _ => "ERROR" };
        lock (gate)
        {
            writer.WriteLine($"{stamp} {name} {text}");
            writer.Flush();
        }
    }
}
