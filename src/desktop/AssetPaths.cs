namespace Velora.Desktop;

/// <summary>Finds the shipped assets: VELORA_ASSETS when set (the ./velora wrapper sets it), else the repository beside the build.</summary>
public static class AssetPaths
{
    public static string Root =>
        Environment.GetEnvironmentVariable("VELORA_ASSETS") is { Length: > 0 } set
            ? set
            : FindUpwards(AppContext.BaseDirectory, "assets") ?? Path.Combine(AppContext.BaseDirectory, "assets");

    public static string Font => Path.Combine(Root, "fonts", "DejaVuSans.ttf");

    private static string? FindUpwards(string start, string name)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, name);
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return null;
    }
}
