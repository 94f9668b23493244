/*
 * Defines the log contract: an implementation supplies only Write, and the Info, Warn and Error
 * extensions call it with the matching level, so they work on any log.
 */
namespace Velora.Platform.Logging;

public enum LogLevel { Info, Warn, Error }

/// <summary>The program's log: one line per entry, three levels.</summary>
public interface ILog
{
    void Write(LogLevel level, string text);
}

public static class LogExtensions
{
    public static void Info(this ILog log, string text) => log.Write(LogLevel.Info, text);
    public static void Warn(this ILog log, string text) => log.Write(LogLevel.Warn, text);
    public static void Error(this ILog log, string text) => log.Write(LogLevel.Error, text);
}
