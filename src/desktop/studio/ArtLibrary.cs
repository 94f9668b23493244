namespace Velora.Desktop.Studio;

/// <summary>The art that ships with the program: frames, overlays, stickers, effect thumbnails and the demo.</summary>
public sealed class ArtLibrary(string assetsRoot)
{
    public IReadOnlyList<string> Frames => Pngs("frames");
    public IReadOnlyList<string> Overlays => Pngs("overlays");
    public IReadOnlyList<string> Stickers => Pngs("stickers");

    /// <summary>The gallery picture of an effect, when one has been made.</summary>
    public string? Thumbnail(string effectName) =>
        Path.Combine(assetsRoot, "thumbnails", effectName + ".png") is var path && File.Exists(path) ? path : null;

    public string? Watermark => FirstFile("watermark", "*.png");
    public string? DemoSong => FirstFile("demo", "demo-song.*");
    public string? DemoPicture => FirstFile("demo", "demo-picture.*");

    /// <summary>The file's name without folder and extension, as the lists show it ("light-leak").</summary>
    public static string Title(string path) => Path.GetFileNameWithoutExtension(path);

    private IReadOnlyList<string> Pngs(string folder)
    {
        var dir = Path.Combine(assetsRoot, folder);
        return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal).ToArray() : [];
    }

    private string? FirstFile(string folder, string pattern)
    {
        var dir = Path.Combine(assetsRoot, folder);
        return Directory.Exists(dir) ? Directory.GetFiles(dir, pattern).Order(StringComparer.Ordinal).FirstOrDefault() : null;
    }
}
