/*
 * Runs the batch program on real media in a temporary folder and judges it by exit code, stderr,
 * summaries and the files left behind. The refusal test compares digests of the folder before and
 * after a run; the next one runs the same jobs file again as its line and video change. The last
 * two start a batch in the background, wait until the job's log shows progress, and then run a
 * second batch beside it or kill it. Log, WaitFor and Summaries read what the program writes under
 * jobs.batch.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Velora.Desktop.Batch;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>"velora batch" given catalogues that would destroy files, run twice at once, and killed outright.</summary>
public class BatchSafetyTests
{
    /// <summary>Each line 2 points its output at a file that must survive; --only 2 runs it alone, nothing else renders.</summary>
    [Theory]
    [InlineData("""{"song":"a.mp3","output":"jobs.jsonl"}""", "is the jobs file")]
    [InlineData("""{"song":"a.mp3","image":"p.png","output":"a.mp3"}""", "is its own song")]
    [InlineData("""{"song":"a.mp3","image":"p.png","output":"p.png"}""", "is its own picture")]
    [InlineData("""{"song":"a.mp3","output":"b.mp3"}""", "is the song of line 1")]
    [InlineData("""{"song":"a.mp3","output":"notes.txt"}""", "is a file this batch did not make")]
    [InlineData("""{"song":"a.mp3","output":"link/v.mp4"}""", "is also the output of line 1")]
    [InlineData("""{"song":"a.mp3","output":"../escaped.mp4"}""", "is outside the jobs file's folder")]
    [InlineData("""{"song":"a.mp3","output":"jobs.batch/v.mp4"}""", "is in the batch's own folder")]
    public void An_output_that_would_destroy_a_file_is_refused_before_anything_renders(string line, string reason)
    {
        using var media = new MediaFiles();
        media.Song("a.mp3", 1);
        media.Song("b.mp3", 1);
        media.Png("p.png", 36, 64);
        File.WriteAllText(Path.Combine(media.Folder, "notes.txt"), "my notes");
        Directory.CreateDirectory(Path.Combine(media.Folder, "real"));
        File.WriteAllBytes(Path.Combine(media.Folder, "real", "v.mp4"), [1, 2, 3]);
        Directory.CreateSymbolicLink(Path.Combine(media.Folder, "link"), "real");
        var jobs = Path.Combine(media.Folder, "jobs.jsonl");
        File.WriteAllLines(jobs, ["""{"song":"b.mp3","output":"real/v.mp4"}""", line]);
        // Taken after all the files are written, so any later difference comes from the run.
        var before = Digests(media.Folder);

        var run = BatchProgram.Run(jobs, "--only", "2");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("line 2 refused: its output ", run.Stderr);
        Assert.Contains(reason, run.Stderr);
        Assert.Equal(before, Digests(media.Folder));
        // This path is beside the media folder, where the digests do not look.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(media.Folder)!, "escaped.mp4")));
        var job = Assert.Single(Summaries(media.Folder, "summary-*.json").GetProperty("jobs").EnumerateArray());
        Assert.Equal("refused", job.GetProperty("status").GetString());
        Assert.Equal(2, job.GetProperty("index").GetInt32());
    }

    [Fact]
    public void A_video_is_done_only_when_this_line_made_it_and_a_strangers_video_is_never_taken()
    {
        using var media = new MediaFiles();
        media.Song("a.mp3", 1);
        media.Png("p.png", 360, 640);
        var jobs = Path.Combine(media.Folder, "jobs.jsonl");
        var video = Path.Combine(media.Folder, "v.mp4");
        // The id stays "clip" whatever the effect, so the line keeps its identity while its
        // content changes.
        void Line(string effect) => File.WriteAllLines(jobs, [$$"""{"song":"a.mp3","image":"p.png","effect":"{{effect}}","output":"v.mp4","id":"clip"}"""]);

        Line("Neon_1");
        Assert.Equal(0, BatchProgram.Run(jobs).ExitCode);
        var first = File.ReadAllBytes(video);
        // Nothing changed since the first run, so the finished video is left as it is.
        Assert.Contains("line 1 skipped", BatchProgram.Run(jobs).Stderr);

        // Same id and same output, but another effect: the recorded video no longer matches the
        // line and is made again.
        Line("Neon_2");
        var changed = BatchProgram.Run(jobs);
        Assert.Equal(0, changed.ExitCode);
        Assert.Contains("was made from another version of the line or its inputs; it is exported again", changed.Stderr);
        Assert.NotEqual(first, File.ReadAllBytes(video));
        // The log is named after the job's id, which Log below relies on.
        Assert.True(File.Exists(Path.Combine(media.Folder, "jobs.batch", "logs", "clip.log")));
        Assert.Equal("succeeded", Summaries(media.Folder, "summary.json").GetProperty("jobs")[0].GetProperty("status").GetString());

        // Whole videos of the right length that the batch did not write there: one over its own, one beside.
        var copy = Path.Combine(media.Folder, "copy.mp4");
        // The first export's bytes return to the output path, but the batch has since recorded the
        // second export there, so even its own older video counts as changed.
        File.Delete(video);
        File.WriteAllBytes(video, first);
        File.WriteAllBytes(copy, first);
        // The appended line makes copy.mp4 an output of this batch, though the batch never wrote
        // that file.
        File.AppendAllLines(jobs, ["""{"song":"a.mp3","image":"p.png","output":"copy.mp4"}"""]);
        var strangers = BatchProgram.Run(jobs);
        Assert.Equal(1, strangers.ExitCode);
        Assert.Contains($"line 1 refused: its output {video} has changed since this batch made it", strangers.Stderr);
        Assert.Contains($"line 2 refused: its output {copy} is a file this batch did not make", strangers.Stderr);
        // A refusal must leave both files byte for byte as they were.
        Assert.Equal(first, File.ReadAllBytes(video));
        Assert.Equal(first, File.ReadAllBytes(copy));
    }

    [Fact]
    public void A_second_run_of_a_line_leaves_the_first_ones_export_alone()
    {
        using var media = new MediaFiles();
        // Twenty seconds of song keep the export going long enough to be caught at work.
        media.Song("long.mp3", 20);
        media.Png("p.png", 360, 640);
        var jobs = Path.Combine(media.Folder, "jobs.jsonl");
        File.WriteAllLines(jobs, ["""{"song":"long.mp3","image":"p.png","output":"v.mp4","id":"long"}"""]);

        using var first = BatchProgram.Start(jobs);
        // Progress in the log proves that the export is under way, so the second run meets a live
        // one and not one still starting.
        WaitFor(() => Log(media, "long").Contains("Export progress", StringComparison.Ordinal), () => first.Stderr);
        // The export is held while two more runs look at it: an idle machine may otherwise finish it first.
        (int ExitCode, string Stderr) second;
        string status;
        // Leaving this block lets the first export go on; it has to end before WaitForExit below,
        // or that wait would have nothing to wait for.
        using (first.Pause())
        {
            second = BatchProgram.Run(jobs);
            (_, status, _) = BatchProgram.Output(jobs, "--status");
        }

        Assert.Equal(1, second.ExitCode);
        // The row for the held job must read "running" although it is another process that asks.
        Assert.Contains("1      1     long  running", status);
        Assert.Contains($"another run is exporting {Path.Combine(media.Folder, "v.mp4")} now", second.Stderr);
        // The first run must still end well and leave a whole video that fits the song's length,
        // which shows that the second run did not disturb it.
        Assert.Equal(0, first.WaitForExit());
        Assert.Null(VideoCheck.Problem(Path.Combine(media.Folder, "v.mp4"), VideoCheck.SongSeconds(Path.Combine(media.Folder, "long.mp3"), out _)!.Value));
    }

    /// <summary>
    /// A batch killed outright gets no chance to clean up, so its child processes must end without
    /// its help.
    /// </summary>
    [Fact]
    public void The_exports_end_with_a_batch_killed_outright()
    {
        using var media = new MediaFiles();
        media.Song("long.mp3", 60);
        media.Png("p.png", 360, 640);
        var jobs = Path.Combine(media.Folder, "jobs.jsonl");
        File.WriteAllLines(jobs, ["""{"song":"long.mp3","image":"p.png","output":"v.mp4","id":"long"}"""]);

        using var batch = BatchProgram.Start(jobs);
        WaitFor(() => Log(media, "long").Contains("Export progress", StringComparison.Ordinal), () => batch.Stderr);
        // Collected before the kill, because the processes can no longer be found from their
        // parent once it is gone.
        var below = ProcessTree.Descendants(batch.ProcessId);
        // Without this an empty list would let the wait below pass at once and prove nothing.
        Assert.NotEmpty(below);
        batch.KillOutright();

        // The message is built when the wait gives up, so it names the processes alive at that
        // moment.
        WaitFor(() => !below.Any(ProcessTree.IsAlive), () => $"still running: {string.Join(' ', below.Where(ProcessTree.IsAlive))}");
        Assert.False(File.Exists(Path.Combine(media.Folder, "v.mp4")));
        // Nothing half made beside the outputs; the job's data folder is the next run's to clear.
        Assert.Empty(Directory.EnumerateFiles(media.Folder, "*.partial"));
    }

    private static string Log(MediaFiles media, string id)
    {
        // Gives the whole log so far, or an empty text while it cannot be opened. A missing file
        // or folder raises a kind of IOException too, so callers can poll from before the log
        // exists.
        var path = Path.Combine(media.Folder, "jobs.batch", "logs", id + ".log");
        try
        {
            // Sharing for reading and writing lets the log be opened while the export still holds
            // it open for writing.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>
    /// Polls the state until it holds; the explanation is asked for only on a timeout, so it shows
    /// the output at that point.
    /// </summary>
    private static void WaitFor(Func<bool> state, Func<string> explain)
    {
        if (!Patience.Until(state)) throw new TimeoutException(explain());
    }

    /// <summary>Every file under the folder, by its path relative to it, with a digest of its content.</summary>
    private static Dictionary<string, string> Digests(string folder) =>
        Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true })
            .Where(path => !path.Contains("jobs.batch", StringComparison.Ordinal))
            .ToDictionary(path => Path.GetRelativePath(folder, path), path => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))));

    /// <summary>
    /// Single throws unless exactly one file matches, so the pattern must fit just one summary. The
    /// document is not disposed, which keeps the returned element usable.
    /// </summary>
    private static JsonElement Summaries(string folder, string pattern) =>
        JsonDocument.Parse(File.ReadAllText(Directory.EnumerateFiles(Path.Combine(folder, "jobs.batch"), pattern).Single())).RootElement;
}
