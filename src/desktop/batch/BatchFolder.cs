using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velora.Desktop.Batch;

/// <summary>
/// The batch's own files, in a folder beside the jobs file named after it ("catalogue.jsonl" keeps them in
/// "catalogue.batch/"): the summaries, one log per job, each running job's data folder (removed once its video is
/// out), the manifest of the videos it made, the outputs' locks and the scheduler's task logs. Jobs name their
/// files by id.
/// </summary>
public sealed class BatchFolder
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        // A file for people and scripts, never for a web page: quotes and accents stay as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    public BatchFolder(string jobsFile)
    {
        var full = System.IO.Path.GetFullPath(jobsFile);
        Path = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(full)!, System.IO.Path.GetFileNameWithoutExtension(full) + ".batch");
    }

    public string Path { get; }

    /// <summary>The summary of a whole batch, or of one job run alone (an array task of a scheduler).</summary>
    public string SummaryPath(string? onlyId) => System.IO.Path.Combine(Path, onlyId is { } id ? $"summary-{id}.json" : "summary.json");

    /// <summary>Every summary there is, the whole batch's and each array task's.</summary>
    public IEnumerable<string> Summaries() =>
        Directory.Exists(Path) ? Directory.EnumerateFiles(Path, "summary*.json").Order(StringComparer.Ordinal) : [];

    public string LogPath(string id)
    {
        var logs = Directory.CreateDirectory(System.IO.Path.Combine(Path, "logs")).FullName;
        return System.IO.Path.Combine(logs, id + ".log");
    }

    /// <summary>A short file name for an output's entries (its manifest entry, its lock): a path may be long or hold any character.</summary>
    public static string OutputKey(string output) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(output)))[..32];

    /// <summary>
    /// Where the pieces of a split job wait for their join, when separate tasks make them: named by the job's
    /// identity as well, so pieces made from another version of the line are never joined.
    /// </summary>
    public string PiecesFolder(BatchJob job) => System.IO.Path.Combine(Path, "pieces", $"{job.Id}-{job.Identity()[..16]}");

    /// <summary>An empty data folder for a job: what an earlier, stopped attempt left there is thrown away.</summary>
    public string FreshDataFolder(string id)
    {
        var data = System.IO.Path.Combine(Path, "data", id);
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        return Directory.CreateDirectory(data).FullName;
    }

    /// <summary>Null when the file is gone or does not read as a summary.</summary>
    public BatchSummary? ReadSummary(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<BatchSummary>(File.ReadAllText(path), Json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Written beside and moved into place, so a reader never sees half a summary.</summary>
    public void WriteSummary(string path, BatchSummary summary)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var pending = path + ".pending";
        File.WriteAllText(pending, JsonSerializer.Serialize(summary, Json));
        File.Move(pending, path, overwrite: true);
    }
}
