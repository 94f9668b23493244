/*
 * Feeds whole texts through the stdin reader and checks which commands come out and which errors
 * reach the log. ReadAllNow takes everything up front, but just when the input is redirected.
 */
using Velora.Desktop;
using Velora.Platform.Host;
using Velora.Platform.Logging;

namespace Velora.Tests.Desktop;

public class HostCommandStreamTests
{
    private readonly MemoryLog log = new();

    [Fact]
    public void An_over_long_line_is_dropped_with_one_error_and_reading_goes_on()
    {
        // After the over-long line come a command ending in \r\n, a blank line and a line without
        // an operation. That gives one command and two errors, as the blank line yields neither.
        var input = "Manager SetSong " + new string('x', 3 * HostCommandParser.MaxLineBytes) + "\nManager Save\r\n\nManager\n";
        var commands = new StdinCommandReader(new StringReader(input), inputIsRedirected: true, log).ReadAllNow();

        Assert.Equal([new HostCommand("Manager", "Save", "")], commands);
        Assert.Collection(
            log.Entries,
            entry => Assert.Equal((LogLevel.Error, true), (entry.Level, entry.Text.Contains("longer than 65536 bytes"))),
            entry => Assert.Equal((LogLevel.Error, true), (entry.Level, entry.Text.Contains("no operation"))));
    }

    [Fact]
    public void A_last_line_without_a_line_end_still_counts()
    {
        var commands = new StdinCommandReader(new StringReader("A B c\nA D"), inputIsRedirected: true, log).ReadAllNow();

        Assert.Equal([new HostCommand("A", "B", "c"), new HostCommand("A", "D", "")], commands);
    }

    [Fact]
    public void A_terminal_is_not_read_up_front()
    {
        // Reading a terminal to its end would block until the user closed it, so text waiting
        // there is left alone.
        var commands = new StdinCommandReader(new StringReader("A B c\n"), inputIsRedirected: false, log).ReadAllNow();

        Assert.Empty(commands);
    }
}
