using Velora.Authoring;

namespace Velora.Desktop;

/// <summary>Finds the shipped assets: VELORA_ASSETS when set (the ./velora wrapper sets it), else the repository beside the build.</summary>
public static class AssetPaths
{
    public static string Root =>
        Environment.GetEnvironmentVariable("VELORA_ASSETS") is { Length: > 0 } set
            ? set
            : FindUpwards(AppContext.BaseDirectory, "assets") ?? Path.Combine(AppContext.BaseDirectory, "assets");

    public static string Font => Path.Combine(Root, "fonts", "DejaVuSans.ttf");

    /// <summary>
    /// The application's 64 px icon for the window: the package's copy in the checkout, else the installed
    /// hicolor theme's (/usr/share beside /usr/lib/velora), or none.
    /// </summary>
    public static string? WindowIcon =>
        new[]
        {
            Path.Combine(Root, "..", "deploy", "debian", "icons", "hicolor", IconFile),
            Path.Combine(Root, "..", "..", "..", "share", "icons", "hicolor", IconFile),
        }.Select(Path.GetFullPath).FirstOrDefault(File.Exists);

    private static readonly string IconFile = Path.Combine("64x64", "apps", "velora.png");

    /// <summary>Debian's font for what the shipped one lacks: Chinese, Japanese and Korean (scripts/setup.sh installs it).</summary>
    public const string FallbackFont = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    /// <summary>
    /// The scene's data: the repository's own src/authoring/data beside the assets when there is one (where an author
    /// edits the effects, so the studio shows their saves), else the copy built beside the program.
    /// </summary>
    public static string Authoring =>
        Path.GetFullPath(Path.Combine(Root, "..", "src", "authoring", "data")) is var source && Directory.Exists(Path.Combine(source, "effects"))
            ? source
            : AuthoringData.DefaultDirectory;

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
