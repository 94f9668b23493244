namespace Velora.Platform.Files;

/// <summary>
/// Whether a new file can be made in a folder, found by making one: file modes, read-only mounts and pseudo file
/// systems (/proc) all answer the same way, and root's rights count as they are.
/// </summary>
public static class FolderAccess
{
    /// <summary>Why no new file can be made in <paramref name="folder"/>, as a plain sentence; none when one can.</summary>
    public static string? WhyNotWritable(string folder)
    {
        var probe = Path.Combine(folder, $".velora-write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using var _ = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reason(e, folder);
        }
    }

    /// <summary>
    /// What a failure to write a new file in <paramref name="folder"/> means, as a plain sentence. The runtime names
    /// the file it last touched (on a failed move, the source), so the folder's own state says more.
    /// </summary>
    public static string Reason(Exception failure, string folder) => failure switch
    {
        FileNotFoundException or DirectoryNotFoundException when Directory.Exists(folder) => $"The folder {folder} does not take new files.",
        FileNotFoundException or DirectoryNotFoundException => $"The folder {folder} does not exist.",
        UnauthorizedAccessException => $"Writing in the folder {folder} is not permitted.",
        _ => failure.Message,
    };
}
