/*
 * Drives the batch program over small job files written into a temporary media folder, then judges
 * it by exit code, summary file, logs and the videos themselves. Most tests run the same job file
 * more than once, because what a later run skips, refuses or makes again depends on what the
 * earlier one left beside it. The helpers at the end write the job file, read its summary back and
 * measure green pixels in a decoded frame.
 */
using System.Text.Json;
using Velora.Desktop.Batch;
using Velora.Tests.Platform.Recording;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>"velora batch" as a user runs it: the real program, one export process per job.</summary>
public class BatchTests
{
    [Fact]
    public void Every_job_is_exported_alone_a_whole_one_is_skipped_and_one_changed_since_is_left_until_removed()
    {
        using var media = new MediaFiles();
        media.Song("a.mp3", 1);
        media.Song("b.mp3", 1.5);
        media.Png("picture.png", 360, 640);
        // Two sound jobs are followed by three that go wrong in different ways: text that is not
        // JSON, an effect name without its number, and an output path that the next statement
        // turns into a folder. The summary must still hold five entries in line order.
        var jobs = Write(media, "jobs.jsonl",
            """{"song":"a.mp3","image":"picture.png","effect":"Neon_2","theme":"BW Zoom","output":"out/a.mp4"}""",
            """{"song":"b.mp3","image":"picture.png","effect":7,"output":"out/b.mp4"}""",
            "not a job",
            """{"song":"a.mp3","image":"picture.png","effect":"Neon","output":"out/c.mp4"}""",
            """{"song":"a.mp3","image":"picture.png","output":"folder.mp4"}""");
        Directory.CreateDirectory(Path.Combine(media.Folder, "folder.mp4"));
        var (a, b) = (Path.Combine(media.Folder, "out", "a.mp4"), Path.Combine(media.Folder, "out", "b.mp4"));

        var first = BatchProgram.Run(jobs);

        Assert.Equal(1, first.ExitCode);
        var summary = Summary(media, "summary.json");
        Assert.Equal(["succeeded", "succeeded", "malformed", "failed", "failed"], Statuses(summary));
        Assert.Contains("The effect name 'Neon' has no number", summary.GetProperty("jobs")[3].GetProperty("error").GetString());
        Assert.Contains("is a folder, not a file name", summary.GetProperty("jobs")[4].GetProperty("error").GetString());
        Assert.Contains("line 3 skipped, it holds no job: not JSON", first.Stderr);
        // Problem gives null for a good video, here measured against the length of the song it was
        // made from.
        Assert.Null(VideoCheck.Problem(a, VideoCheck.SongSeconds(Path.Combine(media.Folder, "a.mp3"), out _)!.Value));
        Assert.Null(VideoCheck.Problem(b, VideoCheck.SongSeconds(Path.Combine(media.Folder, "b.mp3"), out _)!.Value));
        Assert.False(Directory.Exists(Path.Combine(media.Folder, "jobs.batch", "data", "line-1")));

        // Half the file stands in for a video altered after the batch made it. The run must refuse
        // that line and leave the bytes as they are, while the untouched second video is skipped.
        var bytes = File.ReadAllBytes(a);
        var cut = bytes[..(bytes.Length / 2)];
        File.WriteAllBytes(a, cut);
        var second = BatchProgram.Run(jobs);

        Assert.Equal(1, second.ExitCode);
        Assert.Equal(["refused", "skipped", "malformed", "failed", "failed"], Statuses(Summary(media, "summary.json")));
        Assert.Contains($"line 1 refused: its output {a} has changed since this batch made it", second.Stderr);
        Assert.Equal(cut, File.ReadAllBytes(a));

        File.Delete(a);
        BatchProgram.Run(jobs);
        Assert.Equal(["succeeded", "skipped", "malformed", "failed", "failed"], Statuses(Summary(media, "summary.json")));
        Assert.Null(VideoCheck.Problem(a, VideoCheck.SongSeconds(Path.Combine(media.Folder, "a.mp3"), out _)!.Value));

        // A run of one line writes its own summary-*.json and exits 0 although other lines of the
        // file failed. Single needs exactly one such file, so this is read before the next --only
        // run. Index 6 lies past the five lines and gives exit 1.
        var alone = BatchProgram.Run(jobs, "--only", "2");
        Assert.Equal(0, alone.ExitCode);
        Assert.Equal(["skipped"], Statuses(Summary(media, Path.GetFileName(Directory.EnumerateFiles(Path.Combine(media.Folder, "jobs.batch"), "summary-*.json").Single()))));
        Assert.Equal(1, BatchProgram.Run(jobs, "--only", "6").ExitCode);
    }

    [Fact]
    public void A_stopped_batch_ends_its_export_and_the_next_run_finishes_with_every_video_whole()
    {
        using var media = new MediaFiles();
        var songs = Enumerable.Range(1, 3).Select(i => media.Song($"s{i}.mp3", 2)).ToList();
        media.Png("picture.png", 360, 640);
        var jobs = Write(media, "jobs.jsonl",
            [.. Enumerable.Range(1, 3).Select(i => $$"""{"song":"s{{i}}.mp3","image":"picture.png","effect":"Neon_1","output":"v{{i}}.mp4"}""")]);

        using (var batch = BatchProgram.Start(jobs, "--jobs", "1"))
        {
            batch.WaitForLine("line 1 done");
            // Held meanwhile, so line 2 is still under way when the stop comes, however fast the machine.
            using (batch.Pause()) batch.Terminate();
            Assert.Equal(1, batch.WaitForExit());
        }
        var stopped = Summary(media, "summary.json");
        Assert.Equal(["succeeded", "stopped", "stopped"], Statuses(stopped));
        Assert.Equal("not started", stopped.GetProperty("jobs")[2].GetProperty("error").GetString());
        Assert.False(File.Exists(Path.Combine(media.Folder, "v3.mp4")));

        // The same command resumes the batch: the finished line is skipped, and the interrupted
        // one and the one not started are both made.
        var resumed = BatchProgram.Run(jobs, "--jobs", "1");

        Assert.Equal(0, resumed.ExitCode);
        Assert.Equal(["skipped", "succeeded", "succeeded"], Statuses(Summary(media, "summary.json")));
        for (var i = 0; i < 3; i++)
            Assert.Null(VideoCheck.Problem(Path.Combine(media.Folder, $"v{i + 1}.mp4"), VideoCheck.SongSeconds(songs[i], out _)!.Value));
    }

    [Fact]
    public void A_lines_stickers_are_placed_where_it_says_and_its_quality_sets_the_size()
    {
        using var media = new MediaFiles();
        media.Song("a.mp3", 1);
        // A black background has no green of its own, so the pixels counted later come from the
        // sticker; the video without one must count 0.
        media.Png("picture.png", 360, 640, SkiaSharp.SKColors.Black);
        media.Png("green.png", 200, 200, new SkiaSharp.SKColor(0, 255, 0));
        var jobs = Write(media, "jobs.jsonl",
            """{"song":"a.mp3","image":"picture.png","output":"none.mp4"}""",
            """{"song":"a.mp3","image":"picture.png","output":"left.mp4","sticker":[{"image":"green.png","x":-1.5,"y":0}]}""",
            """{"song":"a.mp3","image":"picture.png","output":"right.mp4","sticker":[{"image":"green.png","x":1.5,"y":0,"scale":0.5,"rotation":45}]}""",
            """{"song":"a.mp3","image":"picture.png","output":"low.mp4","quality":"low"}""");

        var run = BatchProgram.Run(jobs);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var (none, left, right) = (Green(media, "none.mp4"), Green(media, "left.mp4"), Green(media, "right.mp4"));
        Assert.Equal(0, none.Count);
        // The bound works out at twice the right count. Half the scale gives a quarter of the
        // area, and rotation does not change it, so about four times is expected and the rest is
        // leeway. A right count of 0 would pass here, which is why the next check is needed.
        Assert.True(left.Count > 4 * right.Count / 2, $"left {left.Count} px, right {right.Count} px: the half-size sticker is not much smaller");
        Assert.True(right.Count > 0);
        Assert.True(left.MeanX < 0.5 && right.MeanX > 0.5, $"green centres at {left.MeanX:0.00} and {right.MeanX:0.00} of the width");
        Assert.Equal(480, MediaProbe.FrameAt(Path.Combine(media.Folder, "low.mp4"), 0.5).Width);
        Assert.Equal(720, MediaProbe.FrameAt(Path.Combine(media.Folder, "none.mp4"), 0.5).Width);
    }

    [Fact]
    public void A_split_export_decodes_to_the_frames_of_the_song_split_once_and_to_a_single_exports_sound()
    {
        using var media = new MediaFiles();
        media.Song("song.mp3", 7);
        media.Png("picture.png", 360, 640);
        // The spaces inside the quotes keep the raw string's delimiters apart from the JSON quotes
        // and mean nothing in JSON. In the lines built from it, the first of the three braces is
        // the object's own and the other two open the interpolation.
        const string Job = """ "song":"song.mp3","image":"picture.png","effect":"Neon_2","quality":"low" """;
        var jobs = Write(media, "jobs.jsonl", $$"""{{{Job}},"output":"three.mp4","split":3}""", $$"""{{{Job}},"output":"once.mp4"}""");
        var single = Write(media, "single.jsonl", $$"""{{{Job}},"output":"single.mp4"}""");

        // The switch applies to the line without a split of its own: the first line keeps its 3
        // pieces and the second is made in 1.
        var split = BatchProgram.Run(jobs, "--split", "1");
        var plain = BatchProgram.Run(single);

        Assert.True(split.ExitCode == 0, split.Stderr);
        Assert.True(plain.ExitCode == 0, plain.Stderr);
        var (three, once, whole) = (Path.Combine(media.Folder, "three.mp4"), Path.Combine(media.Folder, "once.mp4"), Path.Combine(media.Folder, "single.mp4"));
        var logs = Directory.EnumerateFiles(Path.Combine(media.Folder, "jobs.batch", "logs")).Select(File.ReadAllText).ToList();
        // Seven seconds give 210 frames, cut here into 90, 90 and 30. The line break after each
        // part makes the match exact, so an open end such as "180-" cannot be met by "180-210".
        var log = logs.Single(l => l.Contains("--recording-part 90-180"));
        Assert.All(["0-90", "180-", "sound"], part => Assert.Contains($"--recording-part {part}\n", log));
        Assert.Contains(logs, l => l.Contains("--recording-part 0-\n"));
        var frames = RecordedFile.FrameDigests(three);
        Assert.Equal(210, frames.Count);
        Assert.Equal(frames.Count, frames.Distinct().Count());   // the picture moves: every frame is in its own place
        // Frames are compared in order with those of the one-piece export, so a frame lost,
        // repeated or moved at a join would show. The single export serves as the measure for
        // sound alone.
        Assert.Equal(RecordedFile.FrameDigests(once), frames);
        Assert.Equal(RecordedFile.SoundDigest(whole), RecordedFile.SoundDigest(three));
        Assert.Equal(RecordedFile.SoundDigest(whole), RecordedFile.SoundDigest(once));
        var data = Path.Combine(media.Folder, "jobs.batch", "data");
        Assert.True(!Directory.Exists(data) || !Directory.EnumerateFileSystemEntries(data).Any(), "the pieces are left in the batch's folder");

        Assert.Equal(0, BatchProgram.Run(jobs, "--split", "1").ExitCode);
        Assert.Equal(["skipped", "skipped"], Statuses(Summary(media, "summary.json")));
        // Split otherwise, the video would be encoded otherwise: it is not this job's any more and is made again.
        Assert.Equal(0, BatchProgram.Run(jobs, "--split", "2").ExitCode);
        Assert.Equal(["skipped", "succeeded"], Statuses(Summary(media, "summary.json")));
    }

    /// <summary>The strongly green pixels of a frame half way: how many, and their mean place across the width (0 to 1).</summary>
    private static (int Count, double MeanX) Green(MediaFiles media, string video)
    {
        var (width, height, rgb) = MediaProbe.FrameAt(Path.Combine(media.Folder, video), 0.5);
        var (count, sumX) = (0, 0.0);
        // The pixels are packed three bytes each, row by row, so i % width is the column: at width
        // 720, pixel 1000 is in column 280, or 0.39 of the width.
        for (var i = 0; i < width * height; i++)
        {
            var (r, g, b) = (rgb[3 * i], rgb[3 * i + 1], rgb[3 * i + 2]);
            if (g > 180 && r < 90 && b < 90)
            {
                count++;
                sumX += (double)(i % width) / width;
            }
        }
        // Without green pixels there is no mean, and NaN makes both the left and the right
        // comparison false.
        return (count, count == 0 ? double.NaN : sumX / count);
    }

    private static string Write(MediaFiles media, string name, params string[] lines)
    {
        var path = Path.Combine(media.Folder, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// The folder name is fixed, so this reads summaries of jobs.jsonl and no other job file. The
    /// element reads from its document, which must stay undisposed while the element is in use.
    /// </summary>
    private static JsonElement Summary(MediaFiles media, string name) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(media.Folder, "jobs.batch", name))).RootElement;

    /// <summary>
    /// A null status becomes an empty string, so it shows up as a mismatch in the compared list.
    /// </summary>
    private static string[] Statuses(JsonElement summary) =>
        [.. summary.GetProperty("jobs").EnumerateArray().Select(j => j.GetProperty("status").GetString() ?? "")];
}
