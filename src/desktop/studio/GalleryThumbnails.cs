using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Velora.Platform.Logging;

namespace Velora.Desktop.Studio;

/// <summary>
/// The effect gallery's tiles for the person's own picture: made by "velora gallery" in a process of its own at
/// the lowest priority, so the preview never waits for them, and kept in the data folder per picture (its path,
/// size and time of writing), so a picture seen before shows its tiles at once. Until a tile is ready the
/// shipped one shows.
/// </summary>
public sealed class GalleryThumbnails(string dataDirectory, Func<ProcessStartInfo> program, ILog log) : IDisposable
{
    private Process? making;
    private string? picture;
    private string? folder;

    /// <summary>The folder of the picture followed, while it has one.</summary>
    public string? Folder => folder;

    /// <summary>This picture's tile of the effect, when made.</summary>
    public string? Thumbnail(string effectName) =>
        folder is { } f && Path.Combine(f, effectName + ".png") is var path && File.Exists(path) ? path : null;

    /// <summary>
    /// Follows the composition's picture: a new one gets its tiles made (unless they were made before), and the
    /// making for the last one stops. The shipped tiles were made over <paramref name="shipped"/>: it needs none.
    /// </summary>
    public void Follow(string? current, string? song, string? shipped)
    {
        if (current == picture) return;
        picture = current;
        Stop();
        folder = null;
        if (current is null || current == shipped || current.Contains("://", StringComparison.Ordinal) || !File.Exists(current)) return;
        var info = new FileInfo(current);
        var key = $"{info.FullName}\n{info.Length}\n{info.LastWriteTimeUtc.Ticks}";
        folder = Path.Combine(dataDirectory, "gallery", Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..16]);
        if (File.Exists(Path.Combine(folder, GalleryCommand.DoneFile))) return;
        try
        {
            var start = program();
            foreach (var a in new[] { GalleryCommand.Name, info.FullName, folder }) start.ArgumentList.Add(a);
            if (song != null && File.Exists(song)) start.ArgumentList.Add(song);
            start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
            start.Environment[ParentWatch.Variable] = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var process = Process.Start(start) ?? throw new InvalidOperationException("the gallery's process did not start");
            process.StandardInput.Close();
            // Read and dropped: a full pipe would stop it. Its errors are the log's.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) => { if (e.Data?.Contains(" ERROR ", StringComparison.Ordinal) == true) log.Warn("Gallery: " + e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                process.PriorityClass = ProcessPriorityClass.Idle;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                // It may have ended already; at normal priority it still runs beside the preview.
            }
            making = process;
            log.Info("Gallery for " + info.FullName);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warn($"The gallery's tiles for {current} cannot be made: {e.Message}");
        }
    }

    public void Dispose() => Stop();

    private void Stop()
    {
        if (making is not { } process) return;
        making = null;
        try
        {
            if (!process.HasExited) process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Ended meanwhile.
        }
        process.Dispose();
    }
}
