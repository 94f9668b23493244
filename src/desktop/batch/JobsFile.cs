using System.Text.Json;

namespace Velora.Desktop.Batch;

/// <summary>
/// Reads a jobs file: JSON lines, one video a line, with the keys "song" and "output" and optionally "image",
/// "effect", "theme", "frame", "overlay", "watermark", "watermarkCorner", "watermarkSize", "sticker", "quality", "id", "title", "text" (a list of
/// texts), "lyrics" and "split". Relative paths are taken from the
/// file's folder, so a catalogue can move with its media. Blank lines hold no job and have no index; every other
/// line has the next one, a scheduler's array index. A line that holds no job is kept with its reason.
/// </summary>
public sealed class JobsFile
{
    public const string NoLayer = "None";

    private static readonly string[] PathKeys = ["song", "output", "image", "frame", "overlay", "watermark", "lyrics"];
    private static readonly HashSet<string> Keys = [.. PathKeys, "effect", "theme", "quality", "id", "sticker", "title", "text", "watermarkCorner", "watermarkSize", "split"];
    private static readonly HashSet<string> StickerKeys = ["image", "x", "y", "scale", "rotation"];
    public static readonly IReadOnlyList<string> Qualities = ["low", "medium", "high"];

    /// <summary>The most pieces a song is split into: each is a process of its own with a scene and an encoder.</summary>
    public const int MostPieces = 64;

    private readonly List<int> indexedLines;

    private JobsFile(string path, List<int> indexedLines, IReadOnlyList<BatchJob> jobs, IReadOnlyList<MalformedLine> malformed)
    {
        Path = path;
        this.indexedLines = indexedLines;
        Jobs = jobs;
        Malformed = malformed;
    }

    public string Path { get; }

    /// <summary>The line of each index: the non-blank lines in order, index 1 first.</summary>
    public IReadOnlyList<int> IndexedLines => indexedLines;
    public IReadOnlyList<BatchJob> Jobs { get; }
    public IReadOnlyList<MalformedLine> Malformed { get; }

    /// <summary>The line's array index, counted from 1 over the lines that are not blank.</summary>
    public int IndexOf(int line) => indexedLines.BinarySearch(line) + 1;

    /// <summary>Throws <see cref="IOException"/> when the file cannot be read at all.</summary>
    public static JobsFile Read(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        return Parse(full, File.ReadAllLines(full));
    }

    public static JobsFile Parse(string fullPath, IReadOnlyList<string> lines)
    {
        var folder = System.IO.Path.GetDirectoryName(fullPath)!;
        var jobs = new List<BatchJob>();
        var malformed = new List<MalformedLine>();
        var indexed = new List<int>();
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < lines.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            var number = i + 1;
            indexed.Add(number);
            var job = ParseLine(number, lines[i], folder, out var reason);
            if (job is not null && ids.TryGetValue(job.Id, out var first))
            {
                // One id names one job's summary entry, log and data folder.
                reason = $"its id {job.Id} is also the id of line {first}";
                job = null;
            }
            if (job is null)
            {
                malformed.Add(new MalformedLine(number, reason!));
                continue;
            }
            ids[job.Id] = number;
            jobs.Add(job);
        }
        return new JobsFile(fullPath, indexed, jobs, malformed);
    }

    /// <summary>The picture may be a web address; it is handed on as it is.</summary>
    public static bool IsRemote(string value) => value.Contains("://", StringComparison.Ordinal);

    private static BatchJob? ParseLine(int number, string line, string folder, out string? reason)
    {
        reason = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            // The parser's own position is within the line, which the report already names.
            var message = e.Message;
            reason = "not JSON: " + (message.IndexOf(" LineNumber:", StringComparison.Ordinal) is var at and >= 0 ? message[..at] : message);
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "not a JSON object";
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            List<StickerPlacement>? stickers = null;
            int? split = null;
            List<string>? texts = null;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!Keys.Contains(property.Name))
                {
                    reason = $"unknown key \"{property.Name}\" (known: {string.Join(", ", Keys)})";
                    return null;
                }
                if (values.ContainsKey(property.Name) || (property.Name == "sticker" && stickers is not null) || (property.Name == "text" && texts is not null)
                    || (property.Name == "split" && split is not null))
                {
                    // JSON readers disagree on which of the two counts; the line must say what it means once.
                    reason = $"the key \"{property.Name}\" is given twice";
                    return null;
                }
                if (property.Name == "sticker")
                {
                    stickers = Stickers(property.Value, folder, out reason);
                    if (stickers is null) return null;
                    continue;
                }
                if (property.Name == "split")
                {
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var pieces) || pieces is < 1 or > MostPieces)
                    {
                        reason = $"\"split\" must be a whole number from 1 to {MostPieces}";
                        return null;
                    }
                    split = pieces;
                    continue;
                }
                if (property.Name == "text")
                {
                    texts = Texts(property.Value, out reason);
                    if (texts is null) return null;
                    continue;
                }
                if (Text(property) is not { } text)
                {
                    reason = $"\"{property.Name}\" must be a text" + (property.Name == "effect" ? " or a whole number" : "");
                    return null;
                }
                values[property.Name] = text;
            }
            foreach (var required in new[] { "song", "output" })
            {
                if (values.GetValueOrDefault(required) is not { Length: > 0 })
                {
                    reason = $"\"{required}\" is missing or empty";
                    return null;
                }
            }
            if (Optional("theme") is { } theme && !TalkToAndroid.ThemeNames.Contains(theme))
            {
                reason = $"unknown theme \"{theme}\" (known: {string.Join(", ", TalkToAndroid.ThemeNames)})";
                return null;
            }
            if (Optional("quality") is { } quality && !Qualities.Contains(quality))
            {
                reason = $"unknown quality \"{quality}\" (known: {string.Join(", ", Qualities)})";
                return null;
            }
            if (Optional("watermarkCorner") is { } corner && !Enum.GetNames<WatermarkCorner>().Contains(corner))
            {
                reason = $"unknown watermark corner \"{corner}\" (known: {string.Join(", ", Enum.GetNames<WatermarkCorner>())})";
                return null;
            }
            if (Optional("watermarkSize") is { } size && !IsWatermarkSize(size))
            {
                reason = $"the watermark size \"{size}\" must be a number from {UIManager.SmallestWatermark} to {UIManager.LargestWatermark}";
                return null;
            }
            if (values.TryGetValue("id", out var id) && !IsFileName(id))
            {
                reason = $"the id \"{id}\" must be 1 to 64 letters, digits, dots, dashes or underscores, not starting with a dot";
                return null;
            }
            if (WordsProblem(Optional("title"), texts) is { } words)
            {
                reason = words;
                return null;
            }
            foreach (var key in PathKeys)
                if (values.TryGetValue(key, out var value) && value.Length > 0) values[key] = Resolve(folder, key, value);

            return new BatchJob(number, values["song"], values["output"], Optional("image"), Optional("effect"), Optional("theme"),
                Optional("frame"), Optional("overlay"), Optional("watermark"), Optional("quality"), Optional("id"), stickers,
                Optional("title"), texts, Optional("lyrics"),
                Optional("watermarkCorner"), Optional("watermarkSize"), split);

            string? Optional(string key) => values.TryGetValue(key, out var v) && v.Length > 0 ? v : null;
        }
    }

    private static bool IsWatermarkSize(string text) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var size)
        && size is >= UIManager.SmallestWatermark and <= UIManager.LargestWatermark;

    /// <summary>"text": a list of texts, each shown as one more text on the video.</summary>
    private static List<string>? Texts(JsonElement list, out string? reason)
    {
        reason = null;
        if (list.ValueKind != JsonValueKind.Array || list.EnumerateArray().Any(t => t.ValueKind != JsonValueKind.String))
        {
            reason = "\"text\" must be a list of texts";
            return null;
        }
        return [.. list.EnumerateArray().Select(t => t.GetString()!)];
    }

    /// <summary>What the words layer would refuse of a title and texts, so the line fails before anything runs.</summary>
    private static string? WordsProblem(string? title, List<string>? texts)
    {
        var all = (title is null ? [] : new[] { title }).Concat(texts ?? []).ToList();
        if (all.Count > WordsLayer.MaxItems) return $"a video holds up to {WordsLayer.MaxItems} texts, the title among them; this line has {all.Count}";
        if (all.FirstOrDefault(t => t.Length > TextItem.MaxLength) is { } longText)
            return $"a text may be up to {TextItem.MaxLength} characters long; one has {longText.Length}";
        if (all.Any(t => t.Trim().Length == 0)) return "a text is empty";
        return null;
    }

    /// <summary>
    /// "sticker": a list of stickers, each {"image": path, "x", "y", "scale", "rotation"}; only the picture is
    /// needed, the rest start where a new sticker does.
    /// </summary>
    private static List<StickerPlacement>? Stickers(JsonElement list, string folder, out string? reason)
    {
        reason = null;
        if (list.ValueKind != JsonValueKind.Array)
        {
            reason = "\"sticker\" must be a list of stickers";
            return null;
        }
        var stickers = new List<StickerPlacement>();
        foreach (var item in list.EnumerateArray())
        {
            var n = stickers.Count + 1;
            if (item.ValueKind != JsonValueKind.Object)
            {
                reason = $"sticker {n} must be a JSON object";
                return null;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            string? image = null;
            var (x, y, scale, rotation) = (Velora.UIManager.NewStickerPosition.X, Velora.UIManager.NewStickerPosition.Y, 1f, 0f);
            foreach (var property in item.EnumerateObject())
            {
                if (!StickerKeys.Contains(property.Name) || !seen.Add(property.Name))
                {
                    reason = $"sticker {n}: " + (seen.Contains(property.Name) && StickerKeys.Contains(property.Name)
                        ? $"the key \"{property.Name}\" is given twice"
                        : $"unknown key \"{property.Name}\" (known: {string.Join(", ", StickerKeys)})");
                    return null;
                }
                if (property.Name == "image")
                {
                    image = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                    continue;
                }
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetSingle(out var number) || !float.IsFinite(number)
                    || (property.Name == "scale" && number <= 0))
                {
                    reason = $"sticker {n}: \"{property.Name}\" must be a number" + (property.Name == "scale" ? " above 0" : "");
                    return null;
                }
                switch (property.Name)
                {
                    case "x": x = number; break;
                    case "y": y = number; break;
                    case "scale": scale = number; break;
                    default: rotation = number; break;
                }
            }
            if (image is not { Length: > 0 })
            {
                reason = $"sticker {n}: \"image\" is missing or empty";
                return null;
            }
            stickers.Add(new StickerPlacement(System.IO.Path.GetFullPath(image, folder), x, y, scale, rotation));
        }
        return stickers;
    }

    /// <summary>An id names files in the batch's folder, so it can hold nothing that reaches out of it.</summary>
    private static bool IsFileName(string id) =>
        id.Length is >= 1 and <= 64 && id[0] != '.' && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    private static string? Text(JsonProperty property) => property.Value.ValueKind switch
    {
        JsonValueKind.String => property.Value.GetString(),
        JsonValueKind.Number when property.Name == "effect" && property.Value.TryGetInt32(out var id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        JsonValueKind.Number when property.Name == "watermarkSize" => property.Value.GetRawText(),
        _ => null,
    };

    private static string Resolve(string folder, string key, string value) =>
        (key is "frame" or "overlay" && value == NoLayer) || (key == "image" && IsRemote(value))
            ? value
            : System.IO.Path.GetFullPath(value, folder);
}
