using Velora.Desktop.Studio;

namespace Velora.Desktop;

/// <summary>
/// The file a desktop hands over when a person opens one with Velora (the menu entry's "velora %f"): by its
/// extension a song or a picture, which the launch takes as the "song" or "image" extra.
/// </summary>
public static class OpenedFile
{
    /// <summary>Velora's own project files, as the desktop's file types name them.</summary>
    public const string ProjectExtension = ".velora";

    /// <summary>What an opened file is: the launch extra it becomes, or why it cannot be opened.</summary>
    public sealed record Reading(string? Extra, string? Problem);

    public static Reading Read(string path)
    {
        if (FileKind.Song.Accepts(path)) return new Reading("song", null);
        if (FileKind.Picture.Accepts(path)) return new Reading("image", null);
        var name = Path.GetFileName(path);
        if (Path.GetExtension(path).Equals(ProjectExtension, StringComparison.OrdinalIgnoreCase))
            return new Reading(null, $"{name} is a Velora project, and this version of Velora opens songs and pictures only.");
        return new Reading(null,
            $"{name} is neither a song ({string.Join(", ", FileKind.Song.Extensions)}) nor a picture ({string.Join(", ", FileKind.Picture.Extensions)}).");
    }
}
