using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Velora.Desktop.Batch;

/// <summary>
/// One video of a batch: the composition as the host would send it, with absolute paths, and where the video goes.
/// </summary>
/// <param name="Line">The job's line in the jobs file, counted from 1.</param>
/// <param name="Effect">A name such as "Neon_2", or a plain decimal effect id.</param>
/// <param name="Frame">A picture path, or "None" for no frame; likewise <paramref name="Overlay"/>.</param>
/// <param name="Quality">"low", "medium" or "high"; the program's own choice when not given.</param>
/// <param name="GivenId">The line's own "id", when it has one.</param>
/// <param name="Stickers">Its stickers, in the order they are numbered.</param>
/// <param name="WatermarkCorner">TopLeft, TopRight, BottomLeft or BottomRight; with <paramref name="WatermarkSize"/>, the watermark's place.</param>
/// <param name="Title">A title over the video, in the display face; <paramref name="Texts"/> are more texts below it.</param>
/// <param name="Lyrics">An LRC or SRT file whose lines show as the song plays.</param>
/// <param name="Split">Into how many pieces the song is split, rendered at once and joined; none: one export.</param>
public sealed record BatchJob(
    int Line,
    string Song,
    string Output,
    string? Image = null,
    string? Effect = null,
    string? Theme = null,
    string? Frame = null,
    string? Overlay = null,
    string? Watermark = null,
    string? Quality = null,
    string? GivenId = null,
    IReadOnlyList<StickerPlacement>? Stickers = null,
    string? Title = null,
    IReadOnlyList<string>? Texts = null,
    string? Lyrics = null,
    string? WatermarkCorner = null,
    string? WatermarkSize = null,
    int? Split = null)
{
    /// <summary>The watermark's place as SetWatermarkPlace takes it, when the line gives a corner or a size.</summary>
    public string? WatermarkPlace => WatermarkCorner is null && WatermarkSize is null
        ? null
        : $"{WatermarkCorner ?? nameof(Velora.WatermarkCorner.BottomRight)} {WatermarkSize ?? "1"}";

    /// <summary>The local files the job reads, each with what it is to the job; a missing one fails the job before anything runs.</summary>
    public IEnumerable<(string Role, string Path)> Inputs
    {
        get
        {
            (string Role, string? Path)[] all =
            [
                ("song", Song),
                ("picture", Image is { } image && !JobsFile.IsRemote(image) ? image : null),
                ("frame", Frame == JobsFile.NoLayer ? null : Frame),
                ("overlay", Overlay == JobsFile.NoLayer ? null : Overlay),
                ("watermark", Watermark),
                .. (Stickers ?? []).Select(sticker => ("sticker", (string?)sticker.Image)),
                ("lyrics", Lyrics),
            ];
            return all.Where(input => input.Path is not null).Select(input => (input.Role, input.Path!));
        }
    }

    public IEnumerable<string> InputFiles => Inputs.Select(input => input.Path);

    /// <summary>
    /// The name of the job's summary entries, log and data folder: the line's own id, or a digest of what the line
    /// says, so that a line inserted above it renames nothing.
    /// </summary>
    public string Id => GivenId ?? Digest(Content())[..16];

    /// <summary>
    /// Who made a video: a digest of the line, its inputs as they are now on disk (path, size and modification
    /// time) and every option. A video made before any of them changed is not this job's. A split export is
    /// encoded otherwise than a single one, so the split is part of it (but not of the id: it names the same line).
    /// </summary>
    public string Identity()
    {
        var files = Inputs.Select(input =>
        {
            var info = new FileInfo(input.Path);
            return info.Exists ? $"{input.Path}\n{info.Length}\n{info.LastWriteTimeUtc.Ticks}" : $"{input.Path}\nmissing";
        });
        var split = Split is { } pieces ? $"\nsplit {pieces}" : "";
        return Digest(Content() + split + "\n" + string.Join("\n", files));
    }

    /// <summary>The line with its paths resolved and its keys in one order: two ways of writing one job read alike.</summary>
    private string Content()
    {
        var content = new SortedDictionary<string, object?>(StringComparer.Ordinal)
        {
            ["song"] = Song, ["output"] = Output, ["image"] = Image, ["effect"] = Effect, ["theme"] = Theme, ["frame"] = Frame,
            ["overlay"] = Overlay, ["watermark"] = Watermark, ["quality"] = Quality, ["sticker"] = Stickers,
        };
        // Only when given, so the lines written before words existed keep their ids.
        if (Title is not null) content["title"] = Title;
        if (Texts is not null) content["text"] = Texts;
        if (Lyrics is not null) content["lyrics"] = Lyrics;
        // Likewise for the watermark's place.
        if (WatermarkCorner != null) content["watermarkCorner"] = WatermarkCorner;
        if (WatermarkSize != null) content["watermarkSize"] = WatermarkSize;
        return JsonSerializer.Serialize(content);
    }

    /// <summary>Equal when every field is, the stickers compared one by one rather than as one list object.</summary>
    public bool Equals(BatchJob? other) => other is not null && Content() == other.Content() && Line == other.Line && GivenId == other.GivenId
        && Split == other.Split;

    public override int GetHashCode() => HashCode.Combine(Line, Content(), GivenId, Split);

    private static string Digest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}

/// <summary>A line of the jobs file that holds no job, and why.</summary>
public sealed record MalformedLine(int Line, string Reason);
