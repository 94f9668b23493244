namespace Velora.Desktop.Studio;

/// <summary>A path as people paste or type it: in quotes, as a file:// address, from the home folder with ~, with spaces.</summary>
public static class PathInput
{
    public static string Normalise(string typed, string home)
    {
        var path = typed.Trim();
        if (path.Length >= 2 && (path[0] == '"' && path[^1] == '"' || path[0] == '\'' && path[^1] == '\'')) path = path[1..^1].Trim();
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(path, UriKind.Absolute, out var uri) && uri.IsFile)
            path = uri.LocalPath;
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal)) path = home + path[1..];
        return path;
    }
}
