using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Velora.Desktop;

/// <summary>Clears the way for binding a Unix socket at a path, deleting only a socket nobody listens on.</summary>
public static class SocketFile
{
    private const int OpenReadOnly = 0;
    private const int OpenNonBlocking = 0x800;
    private const int NoSuchDeviceOrAddress = 6;

    /// <summary>Removes a stale socket at <paramref name="path"/>; throws if something else is there or the socket is live.</summary>
    public static void RemoveStale(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder)) throw new IOException($"The folder of {path} does not exist.");
        var entry = new FileInfo(path);
        if (entry.LinkTarget is null && Directory.Exists(path)) throw new IOException($"{path} is a folder, not a socket.");
        if (!entry.Exists && entry.LinkTarget is null) return;
        if (entry.LinkTarget is not null) throw new IOException($"{path} is a symbolic link, not a socket; not replacing it.");
        if (!IsSocket(path)) throw new IOException($"{path} exists and is not a socket; not replacing it.");
        if (IsListening(path)) throw new IOException($"{path} is in use by a running program.");
        File.Delete(path);
    }

    // .NET does not expose the file type. Opening a socket fails with ENXIO, unlike any file or directory;
    // non-blocking so that a FIFO found there cannot hang us.
    private static bool IsSocket(string path)
    {
        var descriptor = Open(path, OpenReadOnly | OpenNonBlocking);
        if (descriptor >= 0)
        {
            Close(descriptor);
            return false;
        }

        return Marshal.GetLastPInvokeError() == NoSuchDeviceOrAddress;
    }

    private static bool IsListening(string path)
    {
        using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            probe.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
