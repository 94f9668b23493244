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
}

/// <summary>One line of the batch's summary.</summary>
/// <param name="Log">The job's log: the studio program's own lines for its two runs.</param>
public sealed record JobReport(int Line, string? Output, JobStatus Status, double Seconds, string? Error, string? Log = null)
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
    IReadOnlyList<JobReport> Jobs);
