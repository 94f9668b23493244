/*
 * Exercises CommandSocketListener over real Unix sockets: lines sent by clients become
 * HostCommands in a queue, and the socket file is private to its owner and never takes the place
 * of something it should not. Each test opens a listener on a path in its own temporary folder,
 * since xUnit builds a new instance for each test case. Send plays a client that connects, writes
 * and hangs up, and WaitFor polls the queue until the commands have arrived.
 */
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;
using Velora.Desktop;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop;

[UnsupportedOSPlatform("windows")]
public sealed class CommandSocketListenerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velora-sock-").FullName;
    private readonly HostCommandQueue queue = new();
    private readonly MemoryLog log = new();

    private string SocketPath => Path.Combine(folder, "commands.sock");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Lines_from_several_clients_arrive_in_the_queue()
    {
        using (CommandSocketListener.Open(SocketPath, queue, log))
        {
            // One write carries two commands in both forms and with both line endings. The plain
            // argument keeps its inner space, and the JSON without an argument arrives as an empty
            // one.
            Send("Manager SetSong /a b.mp3\r\n{\"object\":\"Manager\",\"operation\":\"Save\"}\n");
            Send("Recorder Start\n");

            var received = WaitFor(3);

            Assert.Equal(
                [new HostCommand("Manager", "SetSong", "/a b.mp3"), new HostCommand("Manager", "Save", ""), new HostCommand("Recorder", "Start", "")],
                received);
        }

        // Disposing the listener must also remove its socket file.
        Assert.False(File.Exists(SocketPath));
    }

    [Fact]
    public void Only_the_owner_may_use_the_socket()
    {
        using var listener = CommandSocketListener.Open(SocketPath, queue, log);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
    }

    [Fact]
    public void A_stale_socket_is_replaced_but_a_live_one_or_a_regular_file_is_not()
    {
        using (var stale = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            stale.Bind(new UnixDomainSocketEndPoint(SocketPath));
        using (CommandSocketListener.Open(SocketPath, queue, log))
        {
            Assert.Throws<IOException>(() => CommandSocketListener.Open(SocketPath, queue, log));
        }

        File.WriteAllText(SocketPath, "precious");
        Assert.Throws<IOException>(() => CommandSocketListener.Open(SocketPath, queue, log));
        Assert.Equal("precious", File.ReadAllText(SocketPath));
    }

    [Theory]
    [InlineData("link", "is a symbolic link")]
    [InlineData("folder", "is a folder")]
    [InlineData("missing folder", "does not exist")]
    [InlineData("too long", "at most 107 bytes")]
    public void A_path_that_cannot_hold_the_socket_is_refused_saying_why(string kind, string reason)
    {
        // The last name alone is 120 bytes, over the limit of 107 wherever the temporary folder
        // lies.
        var path = kind switch
        {
            "link" => SocketPath,
            "folder" => Directory.CreateDirectory(Path.Combine(folder, "sub")).FullName,
            "missing folder" => Path.Combine(folder, "absent", "commands.sock"),
            _ => Path.Combine(folder, new string('s', 120)),
        };
        // The target is never created, so the link must be refused even when it dangles.
        if (kind == "link") File.CreateSymbolicLink(SocketPath, Path.Combine(folder, "target"));

        var error = Assert.Throws<IOException>(() => CommandSocketListener.Open(path, queue, log));

        Assert.Contains(reason, error.Message);
    }

    private void Send(string text)
    {
        using var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        client.Connect(new UnixDomainSocketEndPoint(SocketPath));
        client.Send(Encoding.UTF8.GetBytes(text));
    }

    // Clients are read on their own threads; wait until they have been.
    private List<HostCommand> WaitFor(int count)
    {
        var received = new List<HostCommand>();
        // The commands may come over several polls, so they add up in one list. A timeout is not
        // reported here; it shows as a short list in the caller's comparison.
        SpinWait.SpinUntil(() =>
        {
            queue.DeliverPending(received.Add);
            return received.Count >= count;
        }, Patience.Long);
        // The two clients may be read in either order. The sort is stable and puts false first, so
        // Manager's commands come first, still in the order they arrived.
        return received.OrderBy(command => command.Object == "Recorder").ToList();
    }
}
