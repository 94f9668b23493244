using System.Globalization;

namespace Velora.Desktop.Studio;

/// <summary>
/// Where the studio saves an export: the user's videos folder ($XDG_VIDEOS_DIR, the user-dirs file, else ~/Videos),
/// then "Velora/&lt;song name&gt; &lt;date time&gt;.mp4", numbered so that no file is ever replaced.
/// </summary>
public static class ExportDestination
{
    public static string For(string? songPath, DateTime localNow, Func<string, string?> environment) =>
        Numbered(DefaultFolder(environment), DefaultName(songPath, localNow));

    /// <summary>The studio's own folder in the videos folder.</summary>
    public static string DefaultFolder(Func<string, string?> environment) => Path.Combine(VideosFolder(environment), "Velora");

    /// <summary>"&lt;song name&gt; &lt;date time&gt;", without the extension.</summary>
    public static string DefaultName(string? songPath, DateTime localNow)
    {
        var song = SafeName(songPath is { Length: > 0 } ? Path.GetFileNameWithoutExtension(songPath) : "");
        return $"{(song.Length > 0 ? song : "Velora")} {localNow.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture)}";
    }

    /// <summary>
    /// "<paramref name="name"/>.mp4" in <paramref name="folder"/>, or with " (2)", " (3)" … before the extension
    /// when that is taken: a file is never replaced. The name is made safe as a song's is, and ".mp4" typed at its
    /// end is not doubled.
    /// </summary>
    public static string Numbered(string folder, string name)
    {
        var typed = name.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
        var stem = SafeName(typed) is { Length: > 0 } safe ? safe : "Velora";
        var path = Path.Combine(folder, stem + ".mp4");
        for (var n = 2; File.Exists(path) || Directory.Exists(path); n++) path = Path.Combine(folder, $"{stem} ({n}).mp4");
        return path;
    }

    public static string VideosFolder(Func<string, string?> environment) => UserFolder("VIDEOS", "Videos", environment);

    /// <summary>
    /// One of the user's folders: $XDG_&lt;NAME&gt;_DIR, its line in the user-dirs file, else ~/&lt;fallback&gt;.
    /// A line naming the home folder itself means none is set.
    /// </summary>
    public static string UserFolder(string name, string fallback, Func<string, string?> environment)
    {
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var variable = $"XDG_{name}_DIR";
        if (environment(variable) is { Length: > 0 } set && Path.IsPathRooted(set)) return set;
        var configHome = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        if (UserDirsEntry(Path.Combine(configHome, "user-dirs.dirs"), variable, home) is { } listed) return listed;
        return Path.Combine(home, fallback);
    }

    /// <summary>The variable's line of the user-dirs file: "$HOME/…" or an absolute path, in double quotes.</summary>
    private static string? UserDirsEntry(string file, string variable, string home)
    {
        if (!File.Exists(file)) return null;
        foreach (var line in File.ReadLines(file))
        {
            var text = line.Trim();
            if (!text.StartsWith(variable + "=", StringComparison.Ordinal)) continue;
            var value = text[(variable.Length + 1)..].Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            return Path.IsPathRooted(value) && value.TrimEnd('/') != home.TrimEnd('/') ? value : null;
        }
        return null;
    }

    /// <summary>A song's name as a file name: no folder separators or control characters, no leading dots.</summary>
    private static string SafeName(string name)
    {
        var kept = new string(name.Select(c => c == '/' || char.IsControl(c) ? ' ' : c).ToArray()).Trim().TrimStart('.').TrimStart();
        return kept.Length > 120 ? kept[..120] : kept;
    }
}
