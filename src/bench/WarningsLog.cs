using Velora.Platform.Logging;

namespace Velora.Bench;

/// <summary>Passes on warnings and errors only: the studios the bench builds would otherwise log every step of every run.</summary>
public sealed class WarningsLog(ILog inner) : ILog
{
    public void Write(LogLevel level, string text)
    {
        if (level != LogLevel.Info) inner.Write(level, text);
    }
}
