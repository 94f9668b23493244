using Velora.Platform.Logging;

namespace Velora.Desktop.Studio;

/// <summary>
/// The program's log, whose errors a person can also be shown: a file that will not load is only logged by the
/// scene, and the studio puts it in the window in words. Any thread may write.
/// </summary>
public sealed class ErrorShowingLog(ILog inner) : ILog
{
    /// <summary>Raised after each error line has been written, on the writing thread.</summary>
    public event Action<string>? Errors;

    public void Write(LogLevel level, string text)
    {
        inner.Write(level, text);
        if (level == LogLevel.Error) Errors?.Invoke(text);
    }
}
