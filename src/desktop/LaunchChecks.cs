using Velora.Platform.Files;

namespace Velora.Desktop;

/// <summary>
/// Launch values that would only fail once the scene has run (after a whole export, say) are refused before it
/// starts, with exit code 2.
/// </summary>
public static class LaunchChecks
{
    /// <summary>Why the run cannot do what it was asked, or none.</summary>
    public static string? Problem(LaunchSettings settings)
    {
        if (settings.NoWindow && settings.Extras.ContainsKey("videoPath"))
            return "--no-window renders no pictures, so it cannot record a video; leave it out (without a display, a virtual one is started).";
        if (settings.NoWindow && settings.ScreenshotPath is not null)
            return "--no-window renders no pictures, so it cannot save a screenshot; leave it out (without a display, a virtual one is started).";
        if (settings.ScreenshotPath is { } screenshot && ScreenshotFile.Problem(screenshot) is { } screenshotProblem) return screenshotProblem;
        return settings.Extras.TryGetValue("videoPath", out var destination) ? DestinationProblem(destination) : null;
    }

    /// <summary>
    /// An existing folder takes the video under its own name; otherwise the file must be new and its folder exist.
    /// Either folder must take a new file.
    /// </summary>
    private static string? DestinationProblem(string destination)
    {
        if (destination.Trim().Length == 0) return "--videoPath names no file.";
        if (Directory.Exists(destination)) return WriteProblem(destination, destination);
        if (File.Exists(destination) || Path.Exists(destination))
            return $"--videoPath {destination} already exists; a recording never replaces a file. Name a new file or a folder.";
        string full;
        try { full = Path.GetFullPath(destination); }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            return $"--videoPath {destination} is not a usable path: {e.Message}";
        }
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return $"--videoPath {destination}: the folder {folder} does not exist.";
        return WriteProblem(destination, folder);
    }

    private static string? WriteProblem(string destination, string folder) =>
        FolderAccess.WhyNotWritable(folder) is { } reason ? $"--videoPath {destination} cannot be written: {reason}" : null;
}
