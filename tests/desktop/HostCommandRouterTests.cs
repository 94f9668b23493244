/*
 * Checks how a delivered command finds its handler by object and operation, and what happens when
 * none is found or the handler throws. The constructor registers one handler that stores its
 * argument in a list and one that throws; the tests then read that list and the in-memory log to
 * see the effect.
 */
using Velora.Desktop;
using Velora.Platform.Host;
using Velora.Platform.Logging;

namespace Velora.Tests.Desktop;

public class HostCommandRouterTests
{
    private readonly MemoryLog log = new();
    private readonly List<string> received = [];
    private readonly HostCommandRouter router;

    public HostCommandRouterTests()
    {
        router = new HostCommandRouter(log);
        router.Register("Manager", "SetSong", received.Add);
        router.Register("Manager", "Fail", _ => throw new InvalidOperationException("no song"));
    }

    [Fact]
    public void A_registered_command_runs_its_handler_with_the_argument()
    {
        router.Deliver(new HostCommand("Manager", "SetSong", "a b.mp3"));

        Assert.Equal(["a b.mp3"], received);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The cases miss on the operation, on the object, and on letter case alone, so a handler runs
    /// just when both names match exactly.
    /// </summary>
    [Theory]
    [InlineData("Manager", "SetImage")]
    [InlineData("Recorder", "SetSong")]
    [InlineData("manager", "setsong")]
    public void An_unknown_pair_is_logged_and_ignored(string objectName, string operation)
    {
        router.Deliver(new HostCommand(objectName, operation, "x"));

        Assert.Empty(received);
        Assert.True(log.Contains(LogLevel.Error, $"Unknown host command {objectName} {operation}"));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_does_not_escape()
    {
        router.Deliver(new HostCommand("Manager", "Fail", ""));
        // A second delivery after the failure shows that the router keeps working once a handler
        // has thrown.
        router.Deliver(new HostCommand("Manager", "SetSong", "next"));

        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("Manager Fail", entry.Text);
        Assert.Contains("no song", entry.Text);
        Assert.Equal(["next"], received);
    }
}
