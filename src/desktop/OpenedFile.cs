using System.Text;
using Velora.Desktop.Studio;

namespace Velora.Desktop;

/// <summary>
/// The file a desktop hands over when a person opens one with Velora (the menu entry's "velora %f"), which the
/// launch takes as the "song" or "image" extra, or a project to open. A desktop chooses the program by the file's type, found from its
/// content as often as from its name (an .oga, an .opus, a .jpe, a file with no extension), so a file that is
/// there is known by its first bytes; one that is not is known by its extension, and its load says it is missing.
/// </summary>
public static class OpenedFile
{
    /// <summary>Velora's own project files, as the desktop's file types name them.</summary>
    public const string ProjectExtension = ".velora";

    /// <summary>What a project reads as: no launch extra, the project itself.</summary>
    public const string Project = "project";

    /// <summary>What an opened file is: the launch extra it becomes (or <see cref="Project"/>), or why it cannot be opened.</summary>
    public sealed record Reading(string? Extra, string? Problem);

    private const int HeaderLength = 12;

    public static Reading Read(string path)
    {
        var name = Path.GetFileName(path);
        if (Path.GetExtension(path).Equals(ProjectExtension, StringComparison.OrdinalIgnoreCase))
            return new Reading(Project, null);
        var kind = Header(path) is { } header ? KindOf(header) : FileKind.Song.Accepts(path) ? "song" : FileKind.Picture.Accepts(path) ? "image" : null;
        return kind is not null
            ? new Reading(kind, null)
            : new Reading(null,
                $"{name} is neither a song ({string.Join(", ", FileKind.Song.Extensions)}), a picture ({string.Join(", ", FileKind.Picture.Extensions)}) nor a Velora project ({ProjectExtension}).");
    }

    /// <summary>The file's first bytes, or null when it cannot be read (missing, a folder, no permission).</summary>
    private static byte[]? Header(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            var header = new byte[HeaderLength];
            return header[..file.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The pictures the decoder reads and the songs ffmpeg does, by the signatures their formats begin with.</summary>
    private static string? KindOf(byte[] b)
    {
        bool At(int offset, string ascii) => b.Length >= offset + ascii.Length && b.AsSpan(offset, ascii.Length).SequenceEqual(Encoding.ASCII.GetBytes(ascii));

        if (b is [0xFF, 0xD8, 0xFF, ..] || b is [0x89, (byte)'P', (byte)'N', (byte)'G', ..] || At(0, "GIF8") || At(0, "BM")
            || (At(0, "RIFF") && At(8, "WEBP")))
            return "image";
        if (At(0, "ID3") || b is [0xFF, >= 0xE0, ..] || (At(0, "RIFF") && At(8, "WAVE")) || At(0, "OggS") || At(0, "fLaC") || At(4, "ftyp"))
            return "song";
        return null;
    }
}
