using System.Text.Json;

namespace Velora.Desktop.Batch;

/// <summary>
/// Reads a jobs file: JSON lines, one video a line, with the keys "song" and "output" and optionally "image",
/// "effect", "theme", "frame", "overlay" and "watermark". Relative paths are taken from the file's folder, so a
/// catalogue can move with its media. Blank lines are skipped; a line that holds no job is kept with its reason.
/// </summary>
public sealed class JobsFile
{
    public const string NoLayer = "None";

    private static readonly string[] PathKeys = ["song", "output", "image", "frame", "overlay", "watermark"];
    private static readonly HashSet<string> Keys = [.. PathKeys, "effect", "theme"];

    private JobsFile(string path, int lineCount, IReadOnlyList<BatchJob> jobs, IReadOnlyList<MalformedLine> malformed)
    {
        Path = path;
        LineCount = lineCount;
        Jobs = jobs;
        Malformed = malformed;
    }

    public string Path { get; }

    /// <summary>Every line, blank ones too: a scheduler's array runs over all of them.</summary>
    public int LineCount { get; }
    public IReadOnlyList<BatchJob> Jobs { get; }
    public IReadOnlyList<MalformedLine> Malformed { get; }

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
        var outputs = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < lines.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            var number = i + 1;
            var job = ParseLine(number, lines[i], folder, out var reason);
            if (job is not null && outputs.TryGetValue(job.Output, out var first))
            {
                // Two jobs writing one file would take turns destroying each other's video.
                reason = $"its output {job.Output} is also the output of line {first}";
                job = null;
            }
            if (job is null)
            {
                malformed.Add(new MalformedLine(number, reason!));
                continue;
            }
            outputs[job.Output] = number;
            jobs.Add(job);
        }
        return new JobsFile(fullPath, lines.Count, jobs, malformed);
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
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!Keys.Contains(property.Name))
                {
                    reason = $"unknown key \"{property.Name}\" (known: {string.Join(", ", Keys)})";
                    return null;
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
            foreach (var key in PathKeys)
                if (values.TryGetValue(key, out var value) && value.Length > 0) values[key] = Resolve(folder, key, value);

            return new BatchJob(number, values["song"], values["output"], Optional("image"), Optional("effect"), Optional("theme"),
                Optional("frame"), Optional("overlay"), Optional("watermark"));

            string? Optional(string key) => values.TryGetValue(key, out var v) && v.Length > 0 ? v : null;
        }
    }

    private static string? Text(JsonProperty property) => property.Value.ValueKind switch
    {
        JsonValueKind.String => property.Value.GetString(),
        JsonValueKind.Number when property.Name == "effect" && property.Value.TryGetInt32(out var id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => null,
    };

    private static string Resolve(string folder, string key, string value) =>
        (key is "frame" or "overlay" && value == NoLayer) || (key == "image" && IsRemote(value))
            ? value
            : System.IO.Path.GetFullPath(value, folder);
}
