using Velora.Platform.Host;
using Velora.Platform.Logging;

namespace Velora.Desktop;

/// <summary>Turns a stream of command lines into host commands; stdin and each socket client are read this way.</summary>
public static class HostCommandStream
{
    /// <summary>
    /// Reads until the stream ends, passing each command on and logging each bad line once.
    /// <paramref name="source"/> names the stream in the log ("stdin", "command socket").
    /// </summary>
    public static void Pump(TextReader input, string source, Action<HostCommand> accept, ILog log)
    {
        // Every character takes at least one UTF-8 byte, so a line past this many characters is surely too long
        // and one within it is measured exactly by the parser. The extra one leaves room for a "\r".
        var lines = new CappedLineReader(input, HostCommandParser.MaxLineBytes + 1);
        while (lines.ReadLine(out var tooLong) is { } line)
        {
            if (tooLong)
            {
                log.Error($"Ignored a line from {source}: Host command line is longer than {HostCommandParser.MaxLineBytes} bytes");
                continue;
            }

            if (HostCommandParser.TryParse(line, out var command, out var error)) accept(command!);
            else if (error is not null) log.Error($"Ignored a line from {source}: {error}");
        }
    }
}
