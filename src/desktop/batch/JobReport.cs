using System.Text.Json.Serialization;

namespace Velora.Desktop.Batch;

public enum JobStatus
{
    /// <summary>Exported in this run.</summary>
    Succeeded,
    /// <summary>Its output was already there and whole.</summary>
    Skipped,
    Failed,
    /// <summary>The batch was stopped before the job ended, or before it began.</summary>
    Stopped,
    /// <summary>Its line holds no job.</summary>
    Malformed,
    /// <summary>Not run: its output would destroy a file (an input, another line's video, a file the batch did not make).</summary>
    Refused,
}

/// <summary>One line of the batch's summary.</summary>
/// <param name="Log">The job's log: the studio program's own lines for its two runs.</param>
/// <param name="Id">The job's id; none for a line that holds no job.</param>
/// <param name="Index">The line's array index (blank lines have none).</param>
public sealed record JobReport(int Line, string? Output, JobStatus Status, double Seconds, string? Error, string? Log = null, string? Id = null, int Index = 0)
{
    [JsonIgnore]
    public bool IsGood => Status is JobStatus.Succeeded or JobStatus.Skipped;
}

/// <summary>The whole batch: written as one JSON file as jobs end, so even a killed batch leaves an account.</summary>
public sealed record BatchSummary(
    string JobsFile,
    DateTimeOffset Started,
    double Seconds,
    int Cores,
    int Parallel,
    int ThreadsPerJob,
    string Plan,
    int Succeeded,
    int Skipped,
    int Failed,
    int Stopped,
    int Malformed,
    int Refused,
    IReadOnlyList<JobReport> Jobs);
