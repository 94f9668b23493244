using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace Velora.Desktop.Batch;

/// <summary>What the batch wrote at one output: the job that made it (its id and identity) and the video itself.</summary>
/// <param name="Identity">The job's <see cref="BatchJob.Identity"/> when it made the video.</param>
/// <param name="Video">The SHA-256 digest of the video as it was written.</param>
public sealed record ManifestEntry(string Output, string Id, int Line, string Identity, string Video, long Size, DateTime Modified);

/// <summary>What a file at a job's output is to the batch.</summary>
public enum OutputState
{
    /// <summary>No file is there.</summary>
    Free,
    /// <summary>This job made it, with the line and the inputs as they are now.</summary>
    Done,
    /// <summary>The batch made it, but from another line or other inputs: the batch may replace it.</summary>
    Outdated,
    /// <summary>The batch made a file there, but the file is no longer what it wrote.</summary>
    Altered,
    /// <summary>The batch never wrote there.</summary>
    NotMade,
}

/// <summary>
/// The batch's record of the videos it wrote, one small file per output in "manifest/" of its folder, so array
/// tasks on many nodes never write one file together. Nothing at an output is replaced unless it is here.
/// </summary>
public sealed class BatchManifest(BatchFolder folder)
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private string Folder => Path.Combine(folder.Path, "manifest");

    /// <summary>The entry's file is named by a digest of the output's real path, which may be long or hold any character.</summary>
    private string EntryPath(string output) =>
        Path.Combine(Folder, BatchFolder.OutputKey(output) + ".json");

    public ManifestEntry? Entry(string output)
    {
        try
        {
            var entry = JsonSerializer.Deserialize<ManifestEntry>(File.ReadAllText(EntryPath(output)), Json);
            return entry?.Output == output ? entry : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // No entry, or one that no longer reads: either way the batch cannot say it made the file.
            return null;
        }
    }

    /// <summary>
    /// What the file at the job's output is. Without <paramref name="readVideo"/> the file's size and time stand
    /// for its content, for a quick look over a whole catalogue; a decision to keep or replace it reads it all.
    /// </summary>
    public OutputState State(BatchJob job, bool readVideo)
    {
        var file = new FileInfo(job.Output);
        if (!file.Exists) return OutputState.Free;
        if (Entry(job.Output) is not { } entry) return OutputState.NotMade;
        if (file.Length != entry.Size || file.LastWriteTimeUtc != entry.Modified) return OutputState.Altered;
        if (readVideo && VideoDigest(job.Output) != entry.Video) return OutputState.Altered;
        return entry.Identity == job.Identity() ? OutputState.Done : OutputState.Outdated;
    }

    /// <summary>Records the video the job has just written; written beside and moved into place.</summary>
    public void Record(BatchJob job)
    {
        var file = new FileInfo(job.Output);
        var entry = new ManifestEntry(job.Output, job.Id, job.Line, job.Identity(), VideoDigest(job.Output), file.Length, file.LastWriteTimeUtc);
        Directory.CreateDirectory(Folder);
        var path = EntryPath(job.Output);
        var pending = path + string.Create(CultureInfo.InvariantCulture, $".{Environment.ProcessId}.pending");
        File.WriteAllText(pending, JsonSerializer.Serialize(entry, Json));
        File.Move(pending, path, overwrite: true);
    }

    /// <summary>Before the batch replaces its own video, so a run cut off between the two never claims the next file.</summary>
    public void Forget(string output) => File.Delete(EntryPath(output));

    private static string VideoDigest(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}
