using System.Net.Sockets;

namespace Velora.Platform.Recording;

/// <summary>
/// A Unix-domain socket that ffmpeg connects to (as "unix:PATH") for the recording's sound. It lives in a fresh
/// temporary folder only this user can enter, so no other program can connect in ffmpeg's place (named for
/// this process, see <see cref="RecordingLeftovers"/>).
/// </summary>
internal sealed class AudioSocket : IDisposable
{
    private readonly string folder;
    private readonly Socket listener;

    public AudioSocket()
    {
        folder = Directory.CreateTempSubdirectory(RecordingLeftovers.SocketFolderPrefixForThisProcess).FullName;
        Path = System.IO.Path.Combine(folder, "audio.sock");
        listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(Path));
            listener.Listen(1);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string Path { get; }

    /// <summary>Waits for ffmpeg to connect; throws once <see cref="Dispose"/> closed the socket (ffmpeg ended first).</summary>
    public Stream Accept()
    {
        var connection = listener.Accept();
        Dispose();
        return new NetworkStream(connection, ownsSocket: true);
    }

    public void Dispose()
    {
        listener.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }   // already gone
    }
}
