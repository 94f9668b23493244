using System.Globalization;
using Velora.Platform.Logging;

namespace Velora.Platform.Recording;

/// <summary>
/// What a recording in progress keeps on disk: its file under a partial name and the folder of its sound socket,
/// both named with the process's id. A process killed outright leaves them; the next start removes those whose
/// process is gone (another export running on the same data folder keeps its own).
/// </summary>
public static class RecordingLeftovers
{
    private const string PartialSuffix = ".partial";
    private const string SocketFolderPrefix = "velora-rec-";

    /// <summary>Where ffmpeg writes the recording that will be named <paramref name="outputPath"/> once whole.</summary>
    public static string PartialPathFor(string outputPath) =>
        string.Create(CultureInfo.InvariantCulture, $"{outputPath}.{Environment.ProcessId}{PartialSuffix}");

    /// <summary>The name prefix of this process's sound socket folders in the temporary folder.</summary>
    public static string SocketFolderPrefixForThisProcess =>
        string.Create(CultureInfo.InvariantCulture, $"{SocketFolderPrefix}{Environment.ProcessId}-");

    /// <summary>
    /// Removes the partial recordings in <paramref name="dataDirectory"/> and the socket folders of processes that are
    /// gone from <paramref name="temporaryDirectory"/> (the system's temporary folder unless given).
    /// </summary>
    public static void Remove(string dataDirectory, ILog log, string? temporaryDirectory = null)
    {
        if (Directory.Exists(dataDirectory))
            foreach (var file in Directory.EnumerateFiles(dataDirectory, "recording_*" + PartialSuffix))
            {
                var stem = Path.GetFileName(file)[..^PartialSuffix.Length];
                if (!OwnerGone(stem[(stem.LastIndexOf('.') + 1)..])) continue;
                try
                {
                    File.Delete(file);
                    log.Info($"Removed the unfinished recording {file}, left by a run that was stopped before it ended.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warn($"The unfinished recording {file} could not be removed: {e.Message}");
                }
            }
        foreach (var folder in Directory.EnumerateDirectories(temporaryDirectory ?? Path.GetTempPath(), SocketFolderPrefix + "*"))
        {
            var rest = Path.GetFileName(folder)[SocketFolderPrefix.Length..];
            var dash = rest.IndexOf('-');
            if (dash <= 0 || !OwnerGone(rest[..dash])) continue;
            try
            {
                Directory.Delete(folder, recursive: true);
                log.Info($"Removed the temporary folder {folder}, left by a recording that was stopped before it ended.");
            }
            catch (IOException e)
            {
                log.Warn($"The temporary folder {folder} of an unfinished recording could not be removed: {e.Message}");
            }
            // The temporary folder is shared: another user's leftover is theirs to clear.
            catch (UnauthorizedAccessException) { }
        }
    }

    // A process id that is not a number is not ours to judge.
    private static bool OwnerGone(string pid) =>
        int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id != Environment.ProcessId && !Directory.Exists($"/proc/{id}");
}
