using Velora.Desktop.Studio;

namespace Velora.Desktop;

/// <summary>
/// The file a desktop hands over when a person opens one with Velora (the menu entry's "velora %f"): by its
/// extension a song or a picture, which the launch takes as the "song" or "image" extra, or a project to open.
/// </summary>
public static class OpenedFile
{
    /// <summary>Velora's own project files, as the desktop's file types name them.</summary>
    public const string ProjectExtension = ".velora";

    /// <summary>What a project reads as: no launch extra, the project itself.</summary>
    public const string Project = "project";

    /// <summary>What an opened file is: the launch extra it becomes (or <see cref="Project"/>), or why it cannot be opened.</summary>
    public sealed record Reading(string? Extra, string? Problem);

    public static Reading Read(string path)
    {
        if (FileKind.Song.Accepts(path)) return new Reading("song", null);
        if (FileKind.Picture.Accepts(path)) return new Reading("image", null);
        if (Path.GetExtension(path).Equals(ProjectExtension, StringComparison.OrdinalIgnoreCase)) return new Reading(Project, null);
        return new Reading(null,
            $"{Path.GetFileName(path)} is neither a song ({string.Join(", ", FileKind.Song.Extensions)}), a picture ({string.Join(", ", FileKind.Picture.Extensions)}) nor a Velora project ({ProjectExtension}).");
    }
}
