/*
 * Runs two lines of a job file as separate batch runs, as array tasks would, then reads the merged
 * picture back with the two listing switches. The runs must come first, since the listings report
 * on what they left. The file is finally cut down to its finished job to see the answer when
 * nothing failed.
 */
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>"velora batch --status" and "--failed" over what several array tasks left.</summary>
public class BatchStatusTests
{
    [Fact]
    public void Status_merges_the_tasks_and_failed_gives_the_indices_to_resubmit()
    {
        using var media = new MediaFiles();
        media.Song("a.mp3", 1);
        media.Png("p.png", 360, 640);
        var jobs = Path.Combine(media.Folder, "jobs.jsonl");
        File.WriteAllLines(jobs,
        [
            """{"song":"a.mp3","image":"p.png","output":"a.mp4","id":"good"}""",
            "",
            """{"song":"gone.mp3","output":"b.mp4","id":"lost"}""",
            """{"song":"a.mp3","output":"c.mp4","theme":"Sepia"}""",
            """{"song":"a.mp3","image":"p.png","output":"d.mp4","id":"later"}""",
        ]);
        Assert.Equal(0, BatchProgram.Run(jobs, "--only", "1").ExitCode);
        Assert.Equal(1, BatchProgram.Run(jobs, "--only", "2").ExitCode);

        var (code, table, _) = BatchProgram.Output(jobs, "--status");
        Assert.Equal(0, code);
        var rows = table.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        Assert.Equal(["index", "line", "id", "state", "reason"], rows[0]);
        Assert.Equal(["1", "1", "good", "done"], rows[1]);
        Assert.Equal(["2", "3", "lost", "failed"], rows[2][..4]);
        Assert.Contains("gone.mp3 is not there", table);
        Assert.Equal(["3", "4", "-", "failed"], rows[3][..4]);
        Assert.Contains("unknown theme \"Sepia\"", table);
        Assert.Equal(["4", "5", "later", "waiting"], rows[4]);

        var (failedCode, indices, _) = BatchProgram.Output(jobs, "--failed");
        Assert.Equal(0, failedCode);
        Assert.Equal("2-3", indices.Trim());

        // Index 1 keeps its finished state from the first run, so standard output stays empty and
        // the exit code turns to 1.
        File.WriteAllLines(jobs, ["""{"song":"a.mp3","image":"p.png","output":"a.mp4","id":"good"}"""]);
        var (noneCode, none, said) = BatchProgram.Output(jobs, "--failed");
        Assert.Equal(1, noneCode);
        Assert.Equal("", none);
        Assert.Contains("nothing failed or stopped: there is nothing to resubmit", said);
    }
}
