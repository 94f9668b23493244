namespace Velora.Desktop.Batch;

/// <summary>
/// One video of a batch: the composition as the host would send it, with absolute paths, and where the video goes.
/// </summary>
/// <param name="Line">The job's line in the jobs file, counted from 1; also its index for --only.</param>
/// <param name="Effect">A name such as "Neon_2", or a plain decimal effect id.</param>
/// <param name="Frame">A picture path, or "None" for no frame; likewise <paramref name="Overlay"/>.</param>
public sealed record BatchJob(
    int Line,
    string Song,
    string Output,
    string? Image = null,
    string? Effect = null,
    string? Theme = null,
    string? Frame = null,
    string? Overlay = null,
    string? Watermark = null)
{
    /// <summary>The local files the job reads; a missing one fails the job before anything runs.</summary>
    public IEnumerable<string> InputFiles =>
        new[]
        {
            Song,
            Image is { } image && !JobsFile.IsRemote(image) ? image : null,
            Frame == JobsFile.NoLayer ? null : Frame,
            Overlay == JobsFile.NoLayer ? null : Overlay,
            Watermark,
        }.OfType<string>();
}

/// <summary>A line of the jobs file that holds no job, and why.</summary>
public sealed record MalformedLine(int Line, string Reason);
