namespace Velora.Desktop.Studio;

/// <summary>One line of the browser: a folder to go into, or a file of the kind asked for.</summary>
public sealed record BrowserEntry(string Name, string Path, bool IsFolder);

/// <summary>
/// The panel's own file browser, for desktops with no file dialog: a folder's subfolders and the files of one
/// kind, a path bar, the places a person starts from, and keyboard moves. What the person sees is state here; the
/// panel draws it. A folder that cannot be read shows empty with the reason, and the browser stays usable.
/// </summary>
public sealed class FileBrowser
{
    /// <summary>A folder with more entries than this shows the first ones: the list must stay quick to draw.</summary>
    public const int MostEntries = 2000;

    private FileBrowser(FileKind kind, IReadOnlyList<(string Name, string Path)> places)
    {
        Kind = kind;
        Places = places;
    }

    public FileKind Kind { get; }

    /// <summary>Home, the XDG Music, Pictures and Videos folders, then recent places; those that exist.</summary>
    public IReadOnlyList<(string Name, string Path)> Places { get; }

    public string Folder { get; private set; } = "/";
    public IReadOnlyList<BrowserEntry> Entries { get; private set; } = [];
    public int Selected { get; private set; } = -1;

    /// <summary>The path bar's text: the folder shown, or what the person typed.</summary>
    public string PathText { get; set; } = "";

    /// <summary>Why the folder shows nothing (it could not be read), or null.</summary>
    public string? Problem { get; private set; }

    public BrowserEntry? SelectedEntry => Selected >= 0 && Selected < Entries.Count ? Entries[Selected] : null;

    public static FileBrowser Open(FileKind kind, string start, IEnumerable<string> recentPlaces, Func<string, string?> environment)
    {
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var places = new List<(string Name, string Path)>
        {
            ("Home", home),
            ("Music", ExportDestination.UserFolder("MUSIC", "Music", environment)),
            ("Pictures", ExportDestination.UserFolder("PICTURES", "Pictures", environment)),
            ("Videos", ExportDestination.VideosFolder(environment)),
        };
        foreach (var recent in recentPlaces.Where(p => places.All(known => known.Path != p)).Take(5))
            places.Add((System.IO.Path.GetFileName(recent.TrimEnd('/')) is { Length: > 0 } name ? name : recent, recent));
        var browser = new FileBrowser(kind, places.Where(p => Directory.Exists(p.Path)).ToArray());
        browser.Go(Directory.Exists(start) ? start : home);
        return browser;
    }

    /// <summary>Shows <paramref name="folder"/>: its subfolders, then its files of the kind, each sorted by name.</summary>
    public void Go(string folder)
    {
        var full = System.IO.Path.GetFullPath(folder);
        Problem = null;
        List<BrowserEntry> entries = [];
        try
        {
            var directory = new DirectoryInfo(full);
            var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
            entries.AddRange(directory.EnumerateDirectories("*", options).Select(d => new BrowserEntry(d.Name, d.FullName, true))
                .Take(MostEntries).OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase));
            entries.AddRange(directory.EnumerateFiles("*", options).Where(f => Kind.Accepts(f.Name)).Select(f => new BrowserEntry(f.Name, f.FullName, false))
                .Take(MostEntries - entries.Count).OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Problem = $"{full} could not be read: {e.Message}";
        }
        Folder = full;
        Entries = entries;
        Selected = entries.Count > 0 ? 0 : -1;
        PathText = full;
    }

    public void Up()
    {
        if (Directory.GetParent(Folder) is { } parent) Go(parent.FullName);
    }

    /// <summary>Moves the selection by <paramref name="step"/> lines, staying within the list.</summary>
    public void Move(int step)
    {
        if (Entries.Count == 0) return;
        Selected = Math.Clamp(Selected + step, 0, Entries.Count - 1);
    }

    public void Select(int index) => Selected = index >= 0 && index < Entries.Count ? index : Selected;

    /// <summary>Goes into the selected folder, or returns the selected file: what Enter and a double click do.</summary>
    public string? Activate()
    {
        if (SelectedEntry is not { } entry) return null;
        if (!entry.IsFolder) return entry.Path;
        Go(entry.Path);
        return null;
    }

    /// <summary>
    /// The path bar's text used: a folder is gone into, a file of the kind is returned; anything else says why in
    /// <see cref="Problem"/>.
    /// </summary>
    public string? UsePathText(string home)
    {
        var path = PathInput.Normalise(PathText, home);
        if (path.Length == 0) return null;
        var full = System.IO.Path.GetFullPath(path, Folder);
        if (Directory.Exists(full))
        {
            Go(full);
            return null;
        }
        if (File.Exists(full) && Kind.Accepts(full)) return full;
        Problem = File.Exists(full)
            ? $"{System.IO.Path.GetFileName(full)} is not one of {string.Join(", ", Kind.Extensions)}."
            : $"There is no folder or file {full}.";
        return null;
    }
}
