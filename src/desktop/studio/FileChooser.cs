using System.Diagnostics;

namespace Velora.Desktop.Studio;

/// <summary>The kinds of file a person picks, with the extensions each dialog offers.</summary>
public sealed record FileKind(string Title, string FilterName, IReadOnlyList<string> Extensions)
{
    public static readonly FileKind Song = new("Choose a song", "Songs", ["mp3", "wav", "ogg", "flac", "m4a", "aac"]);
    public static readonly FileKind Picture = new("Choose a picture", "Pictures", ["jpg", "jpeg", "png", "webp", "bmp"]);
    public static readonly FileKind Sticker = new("Choose a sticker", "PNG pictures", ["png"]);
    public static readonly FileKind Lyrics = new("Choose timed lyrics", "Lyrics", ["lrc", "srt"]);

    public bool Accepts(string path) =>
        Extensions.Contains(Path.GetExtension(path).TrimStart('.').ToLowerInvariant());
}

/// <summary>
/// The desktop's own file dialog through zenity or kdialog, whichever is installed; without either the panel shows
/// a path field instead. The dialog runs beside the frame loop; its answer arrives on a thread pool thread.
/// </summary>
public sealed class FileChooser
{
    private readonly string? zenity = OnPath("zenity");
    private readonly string? kdialog = OnPath("kdialog");

    public bool HasDialog => zenity != null || kdialog != null;

    /// <summary>Null when the person cancelled; throws when the dialog program could not run.</summary>
    public Task<string?> Choose(FileKind kind, string startFolder)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        var patterns = string.Join(' ', kind.Extensions.Select(e => "*." + e));
        if (zenity != null)
        {
            start.FileName = zenity;
            foreach (var a in new[] { "--file-selection", "--title", kind.Title, "--filename", startFolder.TrimEnd('/') + "/", "--file-filter", $"{kind.FilterName} | {patterns}" })
                start.ArgumentList.Add(a);
        }
        else if (kdialog != null)
        {
            start.FileName = kdialog;
            foreach (var a in new[] { "--title", kind.Title, "--getopenfilename", startFolder, $"{patterns}|{kind.FilterName}" })
                start.ArgumentList.Add(a);
        }
        else throw new InvalidOperationException("Neither zenity nor kdialog is installed.");

        return Task.Run(async () =>
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
            process.StandardInput.Close();
            var chosen = await process.StandardOutput.ReadToEndAsync();
            await process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            var path = chosen.Trim('\n', '\r');
            return process.ExitCode == 0 && path.Length > 0 ? path : null;
        });
    }

    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}
