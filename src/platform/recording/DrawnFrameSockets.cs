using System.Globalization;
using System.Net.Sockets;

namespace Velora.Platform.Recording;

/// <summary>
/// The recording process's end of a shared recording (<see cref="FrameShare"/>): one Unix-domain socket for each
/// other drawing process, in a fresh temporary folder only this user can enter, on which that process sends its
/// frames in order, converted. A process that ended before it connected, closed its socket, or sent nothing for
/// <see cref="Patience"/> fails the read, and so the recording, rather than stalling it.
/// </summary>
public sealed class DrawnFrameSockets : IDrawnFrames, IDisposable
{
    /// <summary>A drawer silent this long has stopped: no frame of ours takes a minute to draw.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private static readonly TimeSpan PollStep = TimeSpan.FromMilliseconds(200);

    private readonly string folder;
    private readonly Socket?[] listeners;
    private readonly NetworkStream?[] streams;
    private readonly Func<int, bool> running;

    /// <param name="drawers">All the drawing processes, this one (drawer 0) among them.</param>
    /// <param name="running">Whether drawer k's process is still running.</param>
    public DrawnFrameSockets(int drawers, Func<int, bool> running)
    {
        this.running = running;
        folder = Directory.CreateTempSubdirectory(RecordingLeftovers.SocketFolderPrefixForThisProcess).FullName;
        listeners = new Socket?[drawers];
        streams = new NetworkStream?[drawers];
        try
        {
            for (var k = 1; k < drawers; k++)
            {
                var listener = listeners[k] = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                listener.Bind(new UnixDomainSocketEndPoint(PathOf(k)));
                listener.Listen(1);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Where drawer <paramref name="drawer"/> connects to send its frames.</summary>
    public string PathOf(int drawer) => Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"drawer-{drawer}.sock"));

    /// <summary>A drawing process's end: connects to <paramref name="path"/>. Throws <see cref="IOException"/> when nobody listens there.</summary>
    public static Stream Connect(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (SocketException e)
        {
            socket.Dispose();
            throw new IOException($"The recording process's frame socket {path} does not answer: {e.Message}", e);
        }
    }

    public void Read(int drawer, byte[] frame)
    {
        var stream = streams[drawer] ??= Accept(drawer);
        try
        {
            stream.ReadExactly(frame);
        }
        catch (EndOfStreamException)
        {
            throw new IOException(string.Create(CultureInfo.InvariantCulture, $"drawing process {drawer} ended before it sent all its frames."));
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
        {
            throw new IOException(string.Create(CultureInfo.InvariantCulture, $"drawing process {drawer} sent no frame for {Patience.TotalSeconds:0} s."));
        }
    }

    public void Dispose()
    {
        foreach (var stream in streams) stream?.Dispose();
        foreach (var listener in listeners) listener?.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }   // already gone
    }

    private NetworkStream Accept(int drawer)
    {
        var listener = listeners[drawer] ?? throw new ArgumentOutOfRangeException(nameof(drawer), drawer, "No such drawer.");
        var waited = TimeSpan.Zero;
        // A process that connected and ended at once is still waiting in the queue: only an empty queue means it never came.
        while (!listener.Poll(PollStep, SelectMode.SelectRead))
        {
            waited += PollStep;
            if (!running(drawer) && !listener.Poll(TimeSpan.Zero, SelectMode.SelectRead))
                throw new IOException(string.Create(CultureInfo.InvariantCulture, $"drawing process {drawer} ended before it connected."));
            if (waited >= Patience)
                throw new IOException(string.Create(CultureInfo.InvariantCulture, $"drawing process {drawer} did not connect within {Patience.TotalSeconds:0} s."));
        }
        var connection = listener.Accept();
        connection.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        return new NetworkStream(connection, ownsSocket: true);
    }
}
