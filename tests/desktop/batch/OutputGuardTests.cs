/*
 * Builds a small tree of real files and symbolic links, then checks which outputs OutputGuard
 * accepts and how BatchManifest judges a video already there. Check writes the jobs file, reads it
 * back and passes its jobs to the guard with a manifest for the same folder. The constructor makes
 * the tree anew for each test case and Dispose removes it, so no case sees another's files.
 */
using Velora.Desktop.Batch;

namespace Velora.Tests.Desktop.Batch;

/// <summary>Outputs judged by their real path against the whole jobs file, before anything renders.</summary>
public sealed class OutputGuardTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velora-guard-").FullName;
    /// <summary>
    /// The jobs file's folder sits one level below root, which leaves room for places outside it
    /// that Dispose still clears away.
    /// </summary>
    private string Folder => Path.Combine(root, "cat");

    public OutputGuardTests()
    {
        Directory.CreateDirectory(Path.Combine(Folder, "real"));
        // "link" leads to a folder inside the jobs file's folder and "deep" to one outside it, so
        // "deep/v.mp4" looks inside by its text and is outside by its real path.
        Directory.CreateSymbolicLink(Path.Combine(Folder, "link"), "real");
        Directory.CreateSymbolicLink(Path.Combine(Folder, "deep"), Directory.CreateDirectory(Path.Combine(root, "elsewhere", "inner")).FullName);
        foreach (var name in new[] { "a.mp3", "b.mp3", "p.png", "notes.txt" }) File.WriteAllText(Path.Combine(Folder, name), name);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("""{"song":"a.mp3","output":"jobs.jsonl"}""", "is the jobs file")]
    [InlineData("""{"song":"a.mp3","output":"a.mp3"}""", "is its own song")]
    [InlineData("""{"song":"a.mp3","output":"deep/v.mp4"}""", "is outside the jobs file's folder")]
    [InlineData("""{"song":"a.mp3","image":"p.png","output":"real/../p.png"}""", "is its own picture")]
    [InlineData("""{"song":"a.mp3","output":"b.mp3"}""", "is the song of line 1")]
    [InlineData("""{"song":"b.mp3","output":"b.mp3"}""", "is its own song")]
    [InlineData("""{"song":"a.mp3","output":"real/./v.mp4"}""", "is also the output of line 1")]
    [InlineData("""{"song":"a.mp3","output":"link/v.mp4"}""", "is also the output of line 1")]
    [InlineData("""{"song":"a.mp3","output":"notes.txt"}""", "is a file this batch did not make")]
    [InlineData("""{"song":"a.mp3","output":"../v.mp4"}""", "is outside the jobs file's folder")]
    [InlineData("""{"song":"a.mp3","output":"jobs.batch/v.mp4"}""", "is in the batch's own folder")]
    [InlineData("""{"song":"a.mp3","output":"jobs.batch"}""", "is in the batch's own folder")]
    public void An_output_that_would_destroy_a_file_is_refused_with_its_line_and_reason(string line, string reason)
    {
        var (accepted, refused) = Check(false, """{"song":"b.mp3","output":"real/v.mp4","id":"other"}""", line);

        var refusal = Assert.Single(refused);
        Assert.Equal(2, refusal.Line);
        Assert.Contains(reason, refusal.Reason);
        // The reason names the output by its full path, even where the line gave a relative one.
        Assert.StartsWith("its output /", refusal.Reason);
        Assert.Equal("other", Assert.Single(accepted).Id);
    }

    [Fact]
    public void An_output_elsewhere_needs_outputs_anywhere_and_the_job_then_writes_its_real_path()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(root, "videos")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(Folder, "out"), elsewhere);
        const string line = """{"song":"a.mp3","output":"out/v.mp4"}""";

        // The same line is refused first and accepted once outputs anywhere are allowed, so that
        // flag alone decides.
        Assert.Single(Check(false, line).Refused);
        var (accepted, refused) = Check(true, line);

        Assert.Empty(refused);
        // The accepted job carries the link's target, not the path through "out" that the line
        // gave.
        Assert.Equal(Path.Combine(elsewhere, "v.mp4"), Assert.Single(accepted).Output);
    }

    /// <summary>
    /// Walks one video through its states; each step builds on the files the step before left
    /// behind.
    /// </summary>
    [Fact]
    public void A_video_the_batch_recorded_is_its_own_until_it_changes()
    {
        var folder = new BatchFolder(Path.Combine(Folder, "jobs.jsonl"));
        var manifest = new BatchManifest(folder);
        var job = new BatchJob(1, Path.Combine(Folder, "a.mp3"), Path.Combine(Folder, "v.mp4"));
        File.WriteAllText(job.Output, "a video");

        // A file at the output path does not count as made by the batch until Record has run for
        // the job.
        Assert.Equal(OutputState.NotMade, manifest.State(job, readVideo: true));
        manifest.Record(job);
        Assert.Equal(OutputState.Done, manifest.State(job, readVideo: true));
        // The video is untouched, but the job now says something else than what was recorded.
        Assert.Equal(OutputState.Outdated, manifest.State(job with { Theme = "Blinker" }, readVideo: true));

        // Same size, same time, other bytes: only reading the video tells.
        var written = File.GetLastWriteTimeUtc(job.Output);
        File.WriteAllText(job.Output, "b video");
        File.SetLastWriteTimeUtc(job.Output, written);
        Assert.Equal(OutputState.Altered, manifest.State(job, readVideo: true));
        // Five bytes instead of seven: the size gives the change away without reading the video.
        File.WriteAllText(job.Output, "a vid");
        Assert.Equal(OutputState.Altered, manifest.State(job, readVideo: false));

        // Putting back both the bytes and the time makes the video the recorded one again, so
        // Altered is worked out afresh and not remembered.
        File.WriteAllText(job.Output, "a video");
        File.SetLastWriteTimeUtc(job.Output, written);
        Assert.Equal(OutputState.Done, manifest.State(job, readVideo: true));
        // Only the song's time moves here, which is enough to make the video outdated.
        File.SetLastWriteTimeUtc(job.Song, DateTime.UtcNow.AddMinutes(-5));
        Assert.Equal(OutputState.Outdated, manifest.State(job, readVideo: true));
    }

    private (IReadOnlyList<BatchJob> Accepted, IReadOnlyList<RefusedLine> Refused) Check(bool anywhere, params string[] lines)
    {
        // The jobs file has to exist on disk, since one case names it as an output.
        var path = Path.Combine(Folder, "jobs.jsonl");
        File.WriteAllLines(path, lines);
        var file = JobsFile.Read(path);
        Assert.Empty(file.Malformed);
        var folder = new BatchFolder(path);
        return OutputGuard.Check(file, file.Jobs, folder, new BatchManifest(folder), anywhere);
    }
}
