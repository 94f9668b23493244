using System.Runtime.InteropServices;

namespace Velora.Platform.Files;

/// <summary>
/// Checks that a path names a regular file before anything opens it. Opening a FIFO blocks until a writer
/// comes, and a device or socket never ends; either would hang a load, so they are refused at once.
/// </summary>
public static class MediaFile
{
    private const int CurrentDirectory = -100;
    private const uint TypeMask = 0x0001;
    private const int FileTypeBits = 0xF000;
    private const int RegularFile = 0x8000;
    private const int Directory = 0x4000;
    private const int Fifo = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int BlockDevice = 0x6000;
    private const int Socket = 0xC000;
    // The type sits in stx_mode, a 16-bit field at byte 28 on every architecture; the whole record is 256 bytes.
    private const int ModeOffset = 28;
    private const int RecordBytes = 256;

    /// <summary>
    /// Throws <see cref="FileNotFoundException"/> when nothing is at <paramref name="path"/> and
    /// <see cref="IOException"/> when it is not a regular file; <paramref name="what"/> names it ("song", "picture").
    /// Symbolic links are followed.
    /// </summary>
    public static void CheckRegular(string path, string what)
    {
        if (OperatingSystem.IsWindows()) return;
        var type = FileType(path);
        if (type == RegularFile) return;
        var kind = type switch
        {
            Directory => "a folder",
            Fifo => "a named pipe",
            CharacterDevice or BlockDevice => "a device",
            Socket => "a socket",
            _ => "not a regular file",
        };
        throw new IOException($"The {what} '{path}' is {kind}, not a file; it is not read.");
    }

    private static unsafe int FileType(string path)
    {
        var record = stackalloc byte[RecordBytes];
        if (StatX(CurrentDirectory, path, 0, TypeMask, record) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR
            if (errno is 2 or 20) throw new FileNotFoundException($"The file '{path}' does not exist.", path);
            throw new IOException($"The file '{path}' cannot be examined: {Marshal.GetPInvokeErrorMessage(errno)}.");
        }
        return *(ushort*)(record + ModeOffset) & FileTypeBits;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern unsafe int StatX(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* record);
}
