namespace Velora.Desktop;

/// <summary>
/// Whether standard input can be read to an end. Started with stdin closed (`velora <&-`), the program finds
/// descriptor 0 taken by the runtime's own first pipe, whose write end the process holds itself: read as host
/// commands, it would never end, and an offline run that reads its commands up front would wait forever.
/// </summary>
internal static class StandardInput
{
    private const int AccessMode = 0x3;   // O_ACCMODE: O_WRONLY or O_RDWR set means the descriptor writes

    /// <summary>True when stdin is a pipe that this process can also write into.</summary>
    public static bool IsOwnPipe()
    {
        try
        {
            var stdin = new FileInfo("/proc/self/fd/0").LinkTarget;
            if (stdin is null || !stdin.StartsWith("pipe:", StringComparison.Ordinal)) return false;
            foreach (var entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                var fd = Path.GetFileName(entry);
                if (fd != "0" && new FileInfo(entry).LinkTarget == stdin && Writes(fd)) return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }   // no /proc: nothing to judge
        return false;
    }

    // /proc/self/fdinfo/N holds "flags:" followed by the descriptor's open flags in octal.
    private static bool Writes(string fd)
    {
        foreach (var line in File.ReadLines($"/proc/self/fdinfo/{fd}"))
            if (line.StartsWith("flags:", StringComparison.Ordinal))
                return (Convert.ToInt32(line["flags:".Length..].Trim(), 8) & AccessMode) != 0;
        return false;
    }
}
