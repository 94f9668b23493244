using System.Diagnostics;

namespace Velora.Desktop.Studio;

/// <summary>The kinds of file a person picks, with the extensions each dialog offers.</summary>
public sealed record FileKind(string Title, string FilterName, IReadOnlyList<string> Extensions)
{
    public static readonly FileKind Song = new("Choose a song", "Songs", ["mp3", "wav", "ogg", "flac", "m4a", "aac"]);
    public static readonly FileKind Picture = new("Choose a picture", "Pictures", ["jpg", "jpeg", "png", "webp", "bmp"]);
    public static readonly FileKind Sticker = new("Choose a sticker", "PNG pictures", ["png"]);
    public static readonly FileKind Watermark = new("Choose a watermark", "Pictures", ["png", "jpg", "jpeg", "webp", "bmp"]);
    public static readonly FileKind Project = new("Open a project", "Velora projects", ["velora"]);
    public static readonly FileKind Lyrics = new("Choose timed lyrics", "Lyrics", ["lrc", "srt"]);

    public bool Accepts(string path) =>
        Extensions.Contains(Path.GetExtension(path).TrimStart('.').ToLowerInvariant());
}

/// <summary>
/// The desktop's own file dialog: its portal over D-Bus when one answers, else zenity or kdialog, whichever is
/// installed; without any the panel shows its own browser instead. The dialog runs beside the frame loop; its
/// answer arrives on another thread.
/// </summary>
public sealed class FileChooser
{
    /// <summary>How long the portal may take to answer at the start; the studio does not wait for it meanwhile.</summary>
    private static readonly TimeSpan PortalPatience = TimeSpan.FromSeconds(3);

    private readonly string? zenity = OnPath("zenity");
    private readonly string? kdialog = OnPath("kdialog");
    private readonly Task<PortalFileChooser?> portal;

    /// <param name="sessionBus">The session bus's address, where a portal may answer; none: no portal.</param>
    public FileChooser(string? sessionBus) => portal = PortalFileChooser.Find(sessionBus, PortalPatience);

    /// <summary>The chooser of the desktop this program runs on.</summary>
    public static FileChooser ForDesktop() => new(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));

    /// <summary>The portal, once it has answered.</summary>
    private PortalFileChooser? Portal => portal.IsCompletedSuccessfully ? portal.Result : null;

    public bool HasPortal => Portal != null;

    public bool HasDialog => Portal != null || zenity != null || kdialog != null;

    /// <summary>A file to open. Null when the person cancelled; throws when the dialog program could not run.</summary>
    public Task<string?> Choose(FileKind kind, string startFolder) =>
        Portal is { } desktop ? desktop.Choose(kind, kind.Title, startFolder, save: false) :
        Run(zenity != null
            ? [zenity, "--file-selection", "--title", kind.Title, "--filename", startFolder.TrimEnd('/') + "/", "--file-filter", Filter(kind, zenity: true)]
            : [kdialog!, "--title", kind.Title, "--getopenfilename", startFolder, Filter(kind, zenity: false)]);

    /// <summary>A file to write, starting at <paramref name="suggested"/>; the dialog asks before an existing file is replaced.</summary>
    public Task<string?> ChooseSave(FileKind kind, string title, string suggested) =>
        Portal is { } desktop ? desktop.Choose(kind, title, Path.GetDirectoryName(suggested) ?? "/", save: true, Path.GetFileName(suggested)) :
        Run(zenity != null
            ? [zenity, "--file-selection", "--save", "--confirm-overwrite", "--title", title, "--filename", suggested, "--file-filter", Filter(kind, zenity: true)]
            : [kdialog!, "--title", title, "--getsavefilename", suggested, Filter(kind, zenity: false)]);

    private static string Filter(FileKind kind, bool zenity)
    {
        var patterns = string.Join(' ', kind.Extensions.Select(e => "*." + e));
        return zenity ? $"{kind.FilterName} | {patterns}" : $"{patterns}|{kind.FilterName}";
    }

    private Task<string?> Run(string[] command)
    {
        if (!HasDialog) throw new InvalidOperationException("Neither zenity nor kdialog is installed.");
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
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
