namespace Velora.Platform.Files;

/// <summary>Moves a finished file (a recording, say) to where the user wants it, never over another file.</summary>
public static class FileMover
{
    private const int AlreadyExists = 17;   // EEXIST

    /// <summary>
    /// Moves <paramref name="source"/> to <paramref name="destination"/> (a relative one is taken from the current
    /// directory) and returns the destination's full path. Across file systems the file is copied, then the source
    /// deleted; a copy that fails half way (a full disk) leaves the source and removes the partial destination.
    /// Throws <see cref="ArgumentException"/> for an empty path or one with a NUL, <see cref="FileNotFoundException"/>
    /// when the source is missing, <see cref="DirectoryNotFoundException"/> when the destination's folder is, and
    /// <see cref="IOException"/> when something is already at the destination or it cannot be written there (its message
    /// then says why, never blaming the source).
    /// </summary>
    public static string Move(string source, string destination)
    {
        var from = FullPath(source, nameof(source));
        var to = FullPath(destination, nameof(destination));
        if (!File.Exists(from)) throw new FileNotFoundException($"There is no file '{from}' to move.", from);
        var folder = Path.GetDirectoryName(to);
        if (folder is null || !Directory.Exists(folder)) throw new DirectoryNotFoundException($"The folder of '{to}' does not exist.");
        if (File.Exists(to) || Directory.Exists(to)) throw new IOException($"'{to}' already exists; not replacing it.");
        try
        {
            // Within a file system this is a rename; across file systems .NET copies, then deletes the source.
            File.Move(from, to, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e.HResult != AlreadyExists && File.Exists(from))
        {
            // The source stays whole, so what a copy stopped part way wrote at the destination goes. The runtime's
            // message may name the source; the reason is the destination's.
            if (File.Exists(to)) File.Delete(to);
            throw new IOException(FolderAccess.Reason(e, folder), e);
        }
        return to;
    }

    private static string FullPath(string path, string name)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("The path is empty.", name);
        if (path.Contains('\0')) throw new ArgumentException($"The path '{path.Replace('\0', '?')}' holds a NUL character.", name);
        if (Path.GetFileName(path).Length == 0) throw new ArgumentException($"'{path}' names a folder, not a file.", name);
        return Path.GetFullPath(path);
    }
}
