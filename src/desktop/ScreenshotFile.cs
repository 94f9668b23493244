namespace Velora.Desktop;

/// <summary>
/// The --screenshot destination, checked before the run starts: a run of minutes should not end by finding that
/// its one output cannot be written.
/// </summary>
public static class ScreenshotFile
{
    /// <summary>Why a screenshot cannot be written at <paramref name="path"/>, or null when it can.</summary>
    public static string? Problem(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? full;
        if (Directory.Exists(full)) return $"The screenshot path {path} is a folder.";
        if (!Directory.Exists(folder)) return $"The folder of the screenshot {path} does not exist.";
        try
        {
            // A file of our own beside it shows whether the folder takes new files, without touching the destination.
            using var probe = new FileStream(Path.Combine(folder, $".velora-screenshot-{Environment.ProcessId}.tmp"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The screenshot {path} cannot be written: {e.Message}";
        }
    }
}
