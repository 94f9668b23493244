using System.Net.Sockets;
using System.Text;
using Velora.Platform.Host;
using Velora.Platform.Logging;

namespace Velora.Desktop;

/// <summary>
/// Accepts host commands on a Unix socket that only its owner may use. Any number of clients may connect;
/// each is read line by line like stdin, on its own background thread, into the same queue.
/// </summary>
public sealed class CommandSocketListener : IDisposable
{
    private const string Source = "command socket";
    // sun_path holds 108 bytes on Linux, one of them the closing NUL.
    private const int MaxPathBytes = 107;

    private readonly string path;
    private readonly HostCommandQueue queue;
    private readonly ILog log;
    private readonly Socket listener;
    private readonly Lock gate = new();
    private readonly List<Socket> clients = [];
    private bool disposed;

    private CommandSocketListener(string path, HostCommandQueue queue, ILog log, Socket listener)
    {
        this.path = path;
        this.queue = queue;
        this.log = log;
        this.listener = listener;
    }

    public string SocketPath => path;

    /// <summary>
    /// Binds and listens at <paramref name="path"/>, replacing only a stale socket; throws IOException saying why when
    /// it cannot (a file, link or folder in the way, a missing folder, a path too long, a socket in use).
    /// </summary>
    public static CommandSocketListener Open(string path, HostCommandQueue queue, ILog log)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("The command socket needs Unix file modes.");

        SocketFile.RemoveStale(path);
        UnixDomainSocketEndPoint endPoint;
        try
        {
            endPoint = new UnixDomainSocketEndPoint(path);
        }
        catch (ArgumentException)
        {
            throw new IOException($"Cannot listen for host commands on {path}: a socket path may have at most {MaxPathBytes} bytes.");
        }
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        var bound = false;
        try
        {
            socket.Bind(endPoint);
            bound = true;
            // Connecting needs Listen, so restricting the file before that leaves no moment when others get in.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen();
        }
        catch (Exception exception) when (exception is SocketException or IOException or UnauthorizedAccessException)
        {
            socket.Dispose();
            if (bound) File.Delete(path);
            throw new IOException($"Cannot listen for host commands on {path}: {exception.Message}", exception);
        }

        var listener = new CommandSocketListener(path, queue, log, socket);
        new Thread(listener.AcceptClients) { IsBackground = true, Name = "Command socket listener" }.Start();
        log.Info($"Listening for host commands on {path}");
        return listener;
    }

    public void Dispose()
    {
        Socket[] open;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            open = clients.ToArray();
        }

        listener.Dispose();
        foreach (var client in open) Close(client);
        File.Delete(path);
    }

    private void AcceptClients()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception exception) when (exception is SocketException or ObjectDisposedException)
            {
                if (!IsDisposed) log.Error($"Stopped accepting host command clients on {path}: {exception.Message}");
                return;
            }

            lock (gate)
            {
                if (disposed)
                {
                    client.Dispose();
                    return;
                }

                clients.Add(client);
            }

            new Thread(() => ReadClient(client)) { IsBackground = true, Name = "Command socket client" }.Start();
        }
    }

    private void ReadClient(Socket client)
    {
        try
        {
            using var reader = new StreamReader(new NetworkStream(client, ownsSocket: false), new UTF8Encoding(false));
            HostCommandStream.Pump(reader, Source, queue.Enqueue, log);
        }
        catch (Exception exception) when (exception is IOException or SocketException or ObjectDisposedException)
        {
            if (!IsDisposed) log.Error($"Lost a host command client on {path}: {exception.Message}");
        }
        finally
        {
            lock (gate) clients.Remove(client);
            client.Dispose();
        }
    }

    private bool IsDisposed
    {
        get { lock (gate) return disposed; }
    }

    private static void Close(Socket client)
    {
        try
        {
            // Wakes the client's reading thread, which then lets go of the socket.
            client.Shutdown(SocketShutdown.Both);
        }
        catch (Exception exception) when (exception is SocketException or ObjectDisposedException)
        {
            // Already gone.
        }
    }
}
