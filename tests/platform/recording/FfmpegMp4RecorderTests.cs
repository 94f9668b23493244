/*
 * Records short clips through a real ffmpeg process and checks the finished file as well as the
 * recorder's own counters. A typical test builds a RecorderHarness, feeds it frames and sound or
 * commits them by hand with chosen time stamps, calls Finish and then reads the outcome, whose
 * text is the path on success and the reason on failure. RecordedFile then decodes the result
 * independently of the recorder. Stamps are in nanoseconds, and at 30 frames a second slot n
 * starts at n * 1,000,000,000 / 30.
 */
using System.Globalization;
using Velora.Platform.Recording;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Recording;

public class FfmpegMp4RecorderTests
{
    private static readonly RecordingParameters Small = new(320, 240);

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void Records_two_seconds_as_h264_and_aac_with_the_index_first(int channels)
    {
        // 12:07:09.123 UTC with an offset of two hours is 14:07:09.123 local time, which is what
        // the file name below must carry.
        var clock = new FixedTime(new DateTimeOffset(2024, 3, 5, 12, 7, 9, 123, TimeSpan.Zero), TimeSpan.FromHours(2));
        using var run = new RecorderHarness(Small with { Channels = channels }, wallClock: clock);
        foreach (var target in run.Renderer.Targets) run.Renderer.Label(target, 100);
        run.Feed(0, 60);
        run.Recorder.Finish();
        Assert.All(run.Renderer.Targets, t => Assert.True(t.IsDisposed));

        var (complete, path) = run.Outcome();
        Assert.True(complete, path);
        Assert.Equal(Path.Combine(run.Folder, "recording_2024_03_05_14_07_09_123.mp4"), path);
        var streams = RecordedFile.Streams(path);
        var video = streams.Single(s => s["codec_type"] == "video");
        var audio = streams.Single(s => s["codec_type"] == "audio");
        Assert.Equal(("h264", "yuv420p", "30/1", "60", "320", "240"),
            (video["codec_name"], video["pix_fmt"], video["r_frame_rate"], video["nb_read_packets"], video["width"], video["height"]));
        Assert.Equal(("aac", channels.ToString(CultureInfo.InvariantCulture)), (audio["codec_name"], audio["channels"]));
        Assert.Equal(("bt709", "tv"), (video["color_space"], video["color_range"]));
        // AAC is coded in blocks of 1024 samples, so the length cannot be expected to be exactly
        // two seconds.
        Assert.InRange(double.Parse(audio["duration"], CultureInfo.InvariantCulture), 1.95, 2.1);
        var boxes = RecordedFile.TopLevelBoxes(path);
        // IndexOf gives -1 for a missing box: the first test rejects a file without moov, and one
        // without mdat fails the comparison, as no index is below -1.
        Assert.True(boxes.IndexOf("moov") is >= 0 and var moov && moov < boxes.IndexOf("mdat"), string.Join(" ", boxes));

        // Rows came bottom first: red must end up on top. Decoded by what the stream says of its colours, they
        // come back as drawn (255, 100, 0 above; 0, 100, 255 below).
        var frame = RecordedFile.FirstFrame(path);
        // Three bytes a pixel, in column 160 of rows 20 and 220: both points lie well away from
        // the edge between the two colours at mid-height.
        var top = frame.AsSpan((20 * 320 + 160) * 3, 3).ToArray();
        var bottom = frame.AsSpan((220 * 320 + 160) * 3, 3).ToArray();
        Assert.True(top[0] > 245 && Math.Abs(top[1] - 100) <= 5 && top[2] < 10, $"top is {string.Join(",", top)}");
        Assert.True(bottom[2] > 245 && Math.Abs(bottom[1] - 100) <= 5 && bottom[0] < 10, $"bottom is {string.Join(",", bottom)}");

        var sound = RecordedFile.Samples(path);
        // The 9600 values around the centre avoid the codec's run-in and padding at the ends. A
        // sine of amplitude 0.5 has a root mean square of 0.5 / √2, about 0.354.
        var middle = sound.AsSpan(sound.Length / 2 - 4800, 9600).ToArray();
        Assert.InRange(Math.Sqrt(middle.Average(s => s * s)), 0.3, 0.4);   // the 0.5 sine, not silence
        Assert.Equal(new RecordingStats(60, 60, 0, 0, 0, 0, 0, 0, 0), run.Recorder.Stats);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // reads put off until the next frame starts drawing
    public void Each_slot_shows_the_drawing_committed_for_it_though_frames_are_read_back_later(bool defersWork)
    {
        var p = new RecordingParameters(64, 64);
        using var run = new RecorderHarness(p, defersWork: defersWork);
        void Commit(byte label, long stampNs)
        {
            var frame = run.Recorder.AcquireFrame();
            run.Renderer.Label(frame, label);
            var reads = run.Renderer.Reads;
            run.Recorder.CommitFrame(frame, stampNs);
            if (!defersWork) return;
            // The commit itself must not have read the target back; StartFrame then lets the
            // pending read happen, so none is left over when Finish is called.
            Assert.Equal(reads, run.Renderer.Reads);
            run.Renderer.StartFrame();
        }
        for (var slot = 0; slot < 24; slot++)
        {
            var start = slot * 1_000_000_000L / p.FrameRate;
            // Labels run from 40 to 224 in steps of 8, twice the tolerance of 4 used below, so a
            // frame that slipped into a neighbouring slot is noticed despite coding loss.
            var label = (byte)(40 + slot * 8);
            if (slot == 12) continue;   // no frame: the slot repeats the one before
            if (slot == 6) Commit(250, start);   // replaced by a later frame for the same slot
            // Slot 6 starts at 200 ms; a stamp of 210 ms is 6.3 slots, which still rounds to 6, so
            // label 88 must replace the 250.
            Commit(label, slot == 6 ? start + 10_000_000 : start);
        }
        run.Recorder.Finish();

        var (complete, path) = run.Outcome();
        Assert.True(complete, path);
        // Takes the green byte of the pixel in row 16, column 32, because that channel carries the
        // label.
        var greens = RecordedFile.Frames(path, 64, 64).Select(f => (int)f[(16 * 64 + 32) * 3 + 1]).ToList();
        // Slot 12 had no commit, so it is expected to show slot 11's label, 40 + 11 * 8 = 128.
        var wanted = Enumerable.Range(0, 24).Select(slot => 40 + (slot == 12 ? 11 : slot) * 8).ToList();
        Assert.Equal(wanted.Count, greens.Count);
        Assert.All(greens.Zip(wanted), pair => Assert.InRange(pair.First, pair.Second - 4, pair.Second + 4));
        // Of 24 slots 23 got their own frame and one was repeated; the 24th commit is the one that
        // was replaced.
        Assert.Equal((23, 1, 1), (run.Recorder.Stats.SlotsFilled, run.Recorder.Stats.SlotsRepeated, run.Recorder.Stats.FramesReplaced));
    }

    [Fact]
    public void Commits_after_finishing_are_ignored()
    {
        using var run = new RecorderHarness(new RecordingParameters(64, 64));
        run.Feed(0, 10);
        run.Recorder.Finish();
        var stats = run.Recorder.Stats;
        // Both stamps belong to slot 10, the next one after the ten already fed, so a commit that
        // got through would show as an eleventh packet or a changed counter.
        run.Recorder.CommitFrame(run.Renderer.Targets[0], 10 * 1_000_000_000L / 30);
        run.Recorder.CommitSamples(new float[3200], 10 * 1_000_000_000L / 30);

        var (complete, path) = run.Outcome();
        Assert.True(complete, path);
        Assert.Equal(stats, run.Recorder.Stats);
        Assert.Equal("10", RecordedFile.Streams(path).Single(s => s["codec_type"] == "video")["nb_read_packets"]);
    }

    [Fact]
    public void A_picture_whose_sound_comes_late_is_not_held_up_waiting_for_it()
    {
        using var run = new RecorderHarness(Small);
        // The first second gets pictures only; the sound fed afterwards starts at frame 30.
        for (var f = 0; f < 30; f++) run.Recorder.CommitFrame(run.Recorder.AcquireFrame(), f * 1_000_000_000L / 30);
        run.Feed(30, 15);
        run.Recorder.Finish();

        var (complete, path) = run.Outcome();
        Assert.True(complete, path);
        // Silence followed the picture a little behind it, and the gap up to the sound's first block was filled
        // when it came: the whole first second is silent, the sound lands on its own time and nothing is trimmed.
        Assert.Equal(new RecordingStats(45, 45, 0, 0, 0, 0, 30 * 1600, 0, 0), run.Recorder.Stats);
        var audio = RecordedFile.Streams(path).Single(s => s["codec_type"] == "audio");
        Assert.InRange(double.Parse(audio["duration"], CultureInfo.InvariantCulture), 1.45, 1.6);
    }

    [Fact]
    public void A_gap_in_the_mix_is_placed_as_silence_where_the_stamps_say_and_nothing_is_cut()
    {
        using var run = new RecorderHarness(new RecordingParameters(64, 64, SampleRate: 48000, Channels: 1));
        run.Recorder.CommitFrame(run.Recorder.AcquireFrame(), 0);
        // 10 ms blocks on time, then the mix skipped 20 ms ahead (its thread was kept waiting too long), then on time again.
        foreach (var ms in new[] { 0, 10, 20, 50, 60 }) run.Recorder.CommitSamples(new float[480], ms * 1_000_000L);
        // Taken before Finish, so that nothing done while closing the file can enter the figures.
        var stats = run.Recorder.Stats;
        run.Recorder.Finish();

        Assert.True(run.Outcome().Complete);
        Assert.Equal((960L, 0L), (stats.AudioGapFilled, stats.AudioTrimmed));
    }

    [Fact]
    public void Sound_without_a_picture_gets_black_frames_to_its_end()
    {
        using var run = new RecorderHarness(new RecordingParameters(64, 64, SampleRate: 48000, Channels: 1));
        // 24,000 samples at 48 kHz last half a second, which takes 15 frames at 30 a second.
        run.Recorder.CommitSamples(new float[48000 / 2], 0);
        run.Recorder.Finish();

        var (complete, path) = run.Outcome();
        Assert.True(complete, path);
        Assert.Equal("15", RecordedFile.Streams(path).Single(s => s["codec_type"] == "video")["nb_read_packets"]);
    }

    [Fact]
    public void A_recording_that_received_nothing_fails_and_leaves_no_file()
    {
        using var run = new RecorderHarness(new RecordingParameters(64, 64));
        run.Recorder.Finish();

        var (complete, reason) = run.Outcome();
        Assert.False(complete);
        Assert.Contains("Nothing was recorded", reason);
        // The outcome carries a reason here instead of a path, so the recorder's intended path is
        // checked directly.
        Assert.False(File.Exists(run.Recorder.OutputPath));
    }

    [Fact]
    public void An_encoder_killed_mid_recording_reports_a_failure_not_a_file()
    {
        using var run = new RecorderHarness(Small);
        run.Feed(0, 20);
        run.Encoder().Kill();

        // The outcome is read before Finish is called: the recorder has to notice the dead encoder
        // by itself.
        var (complete, reason) = run.Outcome();
        Assert.False(complete);
        Assert.Contains("ffmpeg stopped before the recording was finished", reason);
        run.Feed(20, 20);   // commits after the failure neither block nor throw
        run.Recorder.Finish();
        Assert.False(File.Exists(run.Recorder.OutputPath));
    }

    [Fact]
    public void A_missing_encoder_program_throws_an_io_exception_from_start()
    {
        var folder = Directory.CreateTempSubdirectory("velora-recording-").FullName;
        try
        {
            // Start throws before the caller gets a recorder to dispose, so the render targets
            // have to be released by Start itself. The renderer is created outside the lambda to
            // be inspected afterwards.
            var renderer = new TwoToneRenderer();
            var e = Assert.Throws<IOException>(() => FfmpegMp4Recorder.Start(Small, folder, renderer, _ => { }, _ => { },
                new Velora.Platform.Logging.MemoryLog(), TimeProvider.System, ffmpegProgram: "velora-no-such-ffmpeg"));
            Assert.Contains("velora-no-such-ffmpeg", e.Message);
            Assert.All(renderer.Targets, t => Assert.True(t.IsDisposed));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("superfast")]
    [InlineData("veryfast")]
    public void Takes_the_named_presets(string preset)
    {
        using var run = new RecorderHarness(new RecordingParameters(64, 64), preset);
        run.Feed(0, 3);
        run.Recorder.Finish();
        Assert.True(run.Outcome().Complete);
        // The preset is checked through the log, where the recorder names the one it passed on.
        Assert.Contains(run.Log.Entries, e => e.Text.Contains($"preset {preset}"));
    }

    [Theory]
    // x264's fastest preset as it comes at every size: none of the tools the other presets turn on.
    [InlineData(64, 64)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void Without_a_named_preset_a_recording_of_any_size_takes_plain_ultrafast(int width, int height)
    {
        string[] written = ["cabac=0", "deblock=0:", "subme=0", "aq=0", "bframes=0", "me=dia"];
        using var run = new RecorderHarness(new RecordingParameters(width, height), preset: null);
        run.Feed(0, 3);
        run.Recorder.Finish();
        var (complete, path) = run.Outcome();
        Assert.True(complete, path);
        Assert.Contains(run.Log.Entries, e => e.Text.Contains("preset ultrafast,"));
        // x264 writes its settings into the stream.
        var settings = System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(path));
        Assert.All(written, s => Assert.Contains(s, settings));
    }

    [Fact]
    public void Steady_commits_allocate_nothing_on_the_calling_thread()
    {
        using var run = new RecorderHarness(new RecordingParameters(64, 64));
        run.Feed(0, 40);   // fills the pools
        var allocated = SteadyAllocation.Bytes(round => run.Feed(40 + 20 * round, 60 + 20 * round));
        run.Recorder.Finish();

        Assert.True(run.Outcome().Complete);
        // Only the harness's own sine block (1600 stereo frames) is allocated, once per call to Feed.
        Assert.InRange(allocated, 0, 16 * 1024);
    }

    /// <summary>A wall clock stopped at one instant, in a time zone of a fixed offset.</summary>
    private sealed class FixedTime(DateTimeOffset utc, TimeSpan offset) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => utc;
        /// <summary>
        /// TimeProvider works out local time from GetUtcNow and this zone, so overriding both makes
        /// the result independent of the machine's own time zone.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone { get; } = TimeZoneInfo.CreateCustomTimeZone("Test", offset, "Test", "Test");
    }
}
