using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velora.Desktop.Batch;

/// <summary>
/// The batch's own files, in a folder beside the jobs file named after it ("catalogue.jsonl" keeps them in
/// "catalogue.batch/"): the summary, one log per job, and each running job's data folder, removed once its video
/// is out.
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
    public string SummaryPath(int? only) =>
        System.IO.Path.Combine(Path, only is { } line ? string.Create(CultureInfo.InvariantCulture, $"summary-line-{line}.json") : "summary.json");

    public string LogPath(int line)
    {
        var logs = Directory.CreateDirectory(System.IO.Path.Combine(Path, "logs")).FullName;
        return System.IO.Path.Combine(logs, string.Create(CultureInfo.InvariantCulture, $"line-{line}.log"));
    }

    /// <summary>An empty data folder for a job: what an earlier, stopped attempt left there is thrown away.</summary>
    public string FreshDataFolder(int line)
    {
        var data = System.IO.Path.Combine(Path, "data", string.Create(CultureInfo.InvariantCulture, $"line-{line}"));
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        return Directory.CreateDirectory(data).FullName;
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
