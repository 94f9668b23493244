/*
 * Follows a recording from the request to the report the host receives, with a fake recorder in
 * place of the encoder. A request reserves the controller, waits in Preparing, records until the
 * song ends, goes through Finishing and returns to Idle when the outcome is handled on the main
 * thread. Tests start it through the bridge or the controller, run frames, and read the recorders,
 * the host's calls and the log. The fields are shared by the helpers, and the fake can hold back
 * completion or fail to start so that each state can be examined.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Velora.Platform.Logging;
using Velora.Platform.Recording;
using Velora.Tests.Support;

namespace Velora.Tests.Composition;

[Collection(StudioCollection.Name)]
public sealed class RecordingPipelineTests : IDisposable
{
    private readonly MediaFiles media = new();
    private readonly FakeRecording recording;
    private readonly Studio studio;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case begins with its own folder,
    /// studio and one-second song. The song must be playing first, since a request without a loaded
    /// song is refused.
    /// </summary>
    public RecordingPipelineTests()
    {
        recording = new FakeRecording(media.Folder);
        studio = new Studio(recording: recording);
        studio.Controller.SetSong(media.Song("song.mp3", 1));
        studio.World.RunUntil(() => studio.Controller.audioSource.IsPlaying);
    }

    /// <summary>
    /// The studio goes before the media folder, so that nothing in it still works with the files
    /// when they are removed.
    /// </summary>
    public void Dispose()
    {
        studio.Dispose();
        media.Dispose();
    }

    private UIManager C => studio.Controller;

    /// <summary>
    /// All is true for an empty list, so the count is needed to wait for a recorder to appear at
    /// all. A finished recorder is not the end either: the video is handed over later, and the
    /// reservation is released then.
    /// </summary>
    private void RunUntilRecorded(int recordings = 1) =>
        studio.World.RunUntil(() => recording.Recorders.Count >= recordings && recording.Recorders.All(r => r.Finished) && !C.IsRecordingReserved);

    [Theory]
    [InlineData(0, 480, 854, 5909760)]
    [InlineData(1, 720, 1280, 5909760)]
    [InlineData(2, 1080, 1920, 13296960)]   // the medium's bits per pixel
    [InlineData(-1, 1080, 1920, 13296960)]
    [InlineData(7, 1080, 1920, 13296960)]
    public void The_quality_chooses_the_target_and_bitrate_the_video_is_recorded_at(int quality, int width, int height, int bitrate)
    {
        // The reservation carries the destination; choosing the quality on the next line is what
        // starts the recording.
        Assert.True(C.TryReserveRecording(Path.Combine(media.Folder, "out.mp4")));
        C.SelectSaveQuality(quality);
        RunUntilRecorded();
        var p = Assert.Single(recording.Recorders).Parameters;
        // The bitrate is width × height × 30 × 0.21375: 720 × 1280 gives 5909760 and 1080 × 1920
        // gives 13296960. The low quality takes the medium's figure instead of its own smaller
        // one, and numbers outside 0 to 2 record as high.
        Assert.Equal((width, height, 30, 48000, 2, bitrate, 3), (p.Width, p.Height, p.FrameRate, p.SampleRate, p.Channels, p.VideoBitrate, p.KeyframeInterval));
        // One second at 30 frames a second is about 30 frames; 20 leaves room for the start and
        // the end.
        Assert.True(recording.Recorders[0].Frames > 20);
        Assert.True(recording.Recorders[0].Samples > 0);
    }

    [Theory]
    [InlineData(RecordingQuality.Medium, "0", 720)]
    [InlineData(RecordingQuality.Medium, "2", 720)]
    [InlineData(RecordingQuality.High, "0", 1080)]
    [InlineData(RecordingQuality.Low, "2", 480)]
    public void The_bridge_records_at_its_own_quality_whatever_SaveVideo_is_given(RecordingQuality quality, string argument, int width)
    {
        // The argument disagrees with the property on purpose: "0" would mean 480 wide for
        // SelectSaveQuality, yet Medium must give 720.
        studio.Bridge.recordingQuality = quality;
        studio.Bridge.SaveVideo(argument);
        RunUntilRecorded();
        Assert.Equal(width, Assert.Single(recording.Recorders).Parameters.Width);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // an offline export: nobody sees the wait
    public void The_wait_before_a_recording_is_drawn_only_when_asked_and_the_frame_before_the_first_commit_always(bool draws)
    {
        studio.Bridge.drawsBeforeRecording = draws;
        studio.Bridge.SaveVideo("1");
        var drawn = new List<bool>();
        while (recording.Recorders.Count == 0)
        {
            // One frame at a time, so that the flag is noted for each frame of the wait and the
            // last entry belongs to the frame in which the recorder appeared.
            studio.World.RunFrames(1);
            drawn.Add(studio.World.Scene.DrawsFrame);
        }

        // The frame that started the recorder is drawn: the first commit hands over its picture.
        Assert.True(drawn[^1]);
        Assert.True(drawn.Count > 9, $"{drawn.Count} frames of waiting");   // 0.3 s at 30 fps
        Assert.All(drawn[..^1], d => Assert.Equal(draws, d));
        RunUntilRecorded();
        // Drawing must be on again after the recording, also when the wait before it was not
        // drawn.
        Assert.True(studio.World.Scene.DrawsFrame);
        Assert.True(recording.Recorders[0].Frames > 20);
    }

    [Fact]
    public void Each_frame_is_stamped_with_the_tick_its_picture_was_drawn_after()
    {
        // Frame ticks run before the render, so each tick hands over the picture the previous frame drew.
        recording.Clock = () => new TimeSourceRecordingClock(() => studio.World.Scene.Time.Now);
        Assert.True(C.TryReserveRecording(Path.Combine(media.Folder, "out.mp4")));
        C.SelectSaveQuality(1);
        RunUntilRecorded();

        // Stamps are nanoseconds. Multiplied by 30 and divided by 1e9 they become frame numbers,
        // so 33,333,333 gives 1, and rounding hides the remainder of a third of a second's
        // hundredth.
        var stamps = Assert.Single(recording.Recorders).FrameStamps;
        Assert.True(stamps.Count > 20, $"{stamps.Count} frames");
        // In frames of the studio's 30 fps loop. The first picture was drawn before the recording began; the
        // second replaces it in the first slot.
        Assert.Equal(new double[] { 0, 0, 1, 2 }, stamps.Take(4).Select(s => Math.Round(s * 30 / 1e9)));
    }

    [Fact]
    public void A_recording_shows_its_progress_and_ends_with_the_video_at_its_destination()
    {
        // German writes a decimal comma, which the pattern below expects, so the progress text has
        // to follow the current culture. The former culture is put back in the finally block, or
        // later tests on this thread could format numbers differently.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            C.shouldShowWatermark = true;
            var destination = Path.Combine(media.Folder, "video.mp4");
            // Giving the name also makes the request: the recording starts after the bridge's
            // delay with no further call.
            studio.Bridge.SetFileName(destination);
            // Just past the 0.3 s wait, when the progress panel and the watermark must be up.
            studio.World.RunSeconds(0.35);
            Assert.True(C.progressPanel.ActiveSelf);
            Assert.True(C.waterMarkPage.ActiveSelf);
            studio.World.RunSeconds(0.5);
            Assert.Matches(new Regex(@"^\d+,\d\d %$"), C.progressTxt.Text);

            RunUntilRecorded();
            Assert.Equal([("SaveVideo", destination)], studio.Host.Calls);
            Assert.True(File.Exists(destination));
            Assert.False(C.progressPanel.ActiveSelf);
            Assert.False(C.waterMarkPage.ActiveSelf);
            Assert.False(C.isVideoRecording);
            Assert.Same(C.mediumQuality, C.preview.Texture);
            // The audio tap stays on the object after the recording but is disabled, so it takes
            // no more samples.
            Assert.False(Assert.Single(C.audioSource.Object.GetComponents<AudioGetter>()).Enabled);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Theory]
    [InlineData("exists")]
    [InlineData("")]
    [InlineData("missing-folder")]
    [InlineData("unwritable")]
    public void A_failed_move_hands_over_the_recorders_own_file_and_then_the_error(string kind)
    {
        // The empty kind falls to the last arm and gives an empty destination. The /proc path
        // relies on Linux, where that folder refuses new files.
        var destination = kind switch
        {
            "exists" => media.Bytes("taken.mp4", [1, 2, 3]),
            "missing-folder" => Path.Combine(media.Folder, "no", "such", "v.mp4"),
            "unwritable" => "/proc/velora-video.mp4",
            _ => "",
        };
        studio.Bridge.SetFileName(destination);
        RunUntilRecorded();
        var own = recording.Recorders[0].OutputPath;
        // Two calls in a fixed order: first the video at the recorder's own path, so that the host
        // has it, then the error that explains why it is not at the destination.
        Assert.Equal(2, studio.Host.Calls.Count);
        Assert.Equal(("SaveVideo", own), studio.Host.Calls[0]);
        Assert.Equal("ErrorFromVelora", studio.Host.Calls[1].Method);
        var error = studio.Host.Calls[1].Argument;
        Assert.StartsWith($"Video Save Error The video could not be moved to {destination}: ", error);
        Assert.EndsWith($" The whole recording is kept at {own}.", error);
        // The text before the closing sentence is cut out first, because that sentence names the
        // recorder's path by design.
        Assert.DoesNotContain(own, error[..error.IndexOf(" The whole recording", StringComparison.Ordinal)]);   // the reason is the destination's
        if (kind == "unwritable") Assert.Contains("The folder /proc does not take new files.", error);
        Assert.Contains(studio.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text == error);
        Assert.True(File.Exists(own));
        if (kind == "exists") Assert.Equal([1, 2, 3], File.ReadAllBytes(destination)); // never replaced
    }

    /// <summary>A destination refused (no song yet) or delivered to goes with its request: the next request has its own or none.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destination_travels_with_its_request_and_a_later_SaveVideo_never_reuses_it(bool refused)
    {
        var earlier = Path.Combine(media.Folder, "earlier.mp4");
        if (refused)
        {
            // Taking the clip away makes the request fail before a recorder exists, so the
            // destination has been given but not used.
            C.audioSource.Clip = null;
            studio.Bridge.SetFileName(earlier);
            studio.World.RunUntil(() => studio.Host.Errors.Any() && !C.IsRecordingReserved);
            Assert.StartsWith("Error Saving Video File No song is loaded", Assert.Single(studio.Host.Errors));
            C.SetSong(media.Song("later.mp3", 1));
            studio.World.RunUntil(() => C.audioSource.IsPlaying);
        }
        else
        {
            studio.Bridge.SetFileName(earlier);
            RunUntilRecorded();
            // The delivered video is removed, so that a file found at this path later could only
            // come from a reused destination.
            File.Delete(earlier);
        }
        var before = studio.Host.Calls.Count;

        studio.Bridge.SaveVideo("1");
        // The refused request created no recorder, so the count to wait for is 1 in that case and
        // 2 after a delivered video.
        RunUntilRecorded(refused ? 1 : 2);

        // Skipping the earlier calls leaves those of the second request alone: one error about the
        // missing path, and no SaveVideo.
        Assert.Equal([("ErrorFromVelora", "Video Save Path is not given")], studio.Host.Calls.Skip(before));
        Assert.False(File.Exists(earlier));
        Assert.True(File.Exists(recording.Recorders[^1].OutputPath));
        Assert.Null(C.fileSavePath);
    }

    [Fact]
    public void Without_a_destination_only_that_is_reported_and_the_file_stays()
    {
        studio.Bridge.SaveVideo("1");
        RunUntilRecorded();
        Assert.Equal([("ErrorFromVelora", "Video Save Path is not given")], studio.Host.Calls);
        Assert.True(File.Exists(recording.Recorders[0].OutputPath));
    }

    [Fact]
    public void A_relative_destination_is_resolved_against_the_current_directory()
    {
        // The file lands in the current directory, which is outside the test's own folder. The
        // random name avoids a clash there, and the finally block removes the file; File.Delete
        // accepts one that does not exist.
        var name = $"velora-test-{Guid.NewGuid():N}.mp4";
        try
        {
            studio.Bridge.SetFileName(name);
            RunUntilRecorded();
            Assert.Equal([("SaveVideo", Path.Combine(Environment.CurrentDirectory, name))], studio.Host.Calls);
        }
        finally { File.Delete(name); }
    }

    [Fact]
    public void A_recorder_that_cannot_start_is_reported_and_nothing_follows()
    {
        recording.StartFailure = new IOException("The ffmpeg program was not found.");
        var outcomes = new List<bool>();
        // Collects each end event, so the single false below proves both that the request failed
        // and that its end was announced just once.
        C.RecordingEnded += outcomes.Add;
        studio.Bridge.SetFileName(Path.Combine(media.Folder, "v.mp4"));
        studio.World.RunSeconds(0.5);   // the request ends at once, not after the song's length (1 s)
        Assert.Equal([("ErrorFromVelora", "Error Saving Video File The ffmpeg program was not found.")], studio.Host.Calls);
        Assert.Equal([false], outcomes);
        Assert.False(C.IsRecordingReserved);
        Assert.False(C.progressPanel.ActiveSelf);
    }

    /// <summary>The program ends (a signal, the window closed, its time up) at each point of a recording.</summary>
    [Theory]
    [InlineData(RecordingState.Preparing)]
    [InlineData(RecordingState.Recording)]
    [InlineData(RecordingState.Finishing)]
    public void Ending_the_program_stops_a_recording_half_way_but_waits_for_one_being_completed(RecordingState at)
    {
        // Keeps a stopped recorder from completing by itself, so that the Finishing state lasts
        // until the test calls Complete.
        recording.CompleteLater = true;
        var destination = Path.Combine(media.Folder, "video.mp4");
        studio.Bridge.SetFileName(destination);
        studio.World.RunUntil(() => C.RecordingState == at);
        // StopRecordingForExit waits on this thread for the video to be completed, so the
        // completion has to come from another one.
        if (at == RecordingState.Finishing) new Thread(() => recording.Recorders[0].Complete()).Start();   // as the encoder's thread

        // True means that the recording was cut short, false that its video was still delivered.
        // Both outcomes must have reached the host by the time this returns, since no frame runs
        // afterwards.
        var cutShort = C.StopRecordingForExit("the test ended", Patience.Long);

        Assert.Equal(at != RecordingState.Finishing, cutShort);
        Assert.Equal(RecordingState.Idle, C.RecordingState);
        (string, string) expected = at switch
        {
            RecordingState.Preparing => ("ErrorFromVelora", "Error Saving Video File The recording was stopped before it began (the test ended)."),
            RecordingState.Recording => ("ErrorFromVelora", "Video Save Error The recording was stopped before the song ended (the test ended); its partial file was removed."),
            _ => ("SaveVideo", destination),
        };
        Assert.Equal([expected], studio.Host.Calls);
        // A recording stopped half way is abandoned, which matches the message that its partial
        // file was removed.
        if (at == RecordingState.Recording) Assert.True(recording.Recorders[0].Abandoned);
    }

    /// <summary>
    /// A second request while one is being prepared is refused unless it is the reserved request's own: the
    /// bridge's delayed task reserves, then calls SaveVideoBtn; anyone else's SaveVideoBtn waits for idle.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_being_prepared_takes_no_second_request(bool reserved)
    {
        var destination = Path.Combine(media.Folder, "v.mp4");
        // With a reservation the call below belongs to the reserved request and is accepted;
        // without one it starts a request of its own. Both ways lead to Preparing.
        if (reserved) Assert.True(C.TryReserveRecording(destination));
        C.SaveVideoBtn();
        Assert.Equal(RecordingState.Preparing, C.RecordingState);

        C.SaveVideoBtn();
        // While a request is being prepared a reservation returns false, and it must not disturb
        // the destination already held.
        Assert.False(C.TryReserveRecording());
        RunUntilRecorded();

        Assert.Single(recording.Recorders);
        // Two requests were turned down but one entry is expected: SaveVideoBtn and
        // TryReserveRecording must not both log it. The refusal does not go to the host either,
        // whose single call is the outcome.
        Assert.Single(studio.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("already being recorded", StringComparison.Ordinal));
        // Only a reservation carries a destination; SaveVideoBtn alone has none.
        Assert.Equal([reserved ? ("SaveVideo", destination) : ("ErrorFromVelora", "Video Save Path is not given")], studio.Host.Calls);
    }

    /// <summary>The recorder reports on a thread of its own; the state, the host call and the end event follow on the main thread.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recorders_report_from_its_own_thread_is_handled_on_the_main_thread(bool completes)
    {
        recording.CompleteLater = true;
        var destination = Path.Combine(media.Folder, "v.mp4");
        var ends = new List<(bool Delivered, int Thread)>();
        // Notes the thread the event is raised on, to be compared with the test's own thread,
        // which runs the frames.
        C.RecordingEnded += delivered => ends.Add((delivered, Environment.CurrentManagedThreadId));
        studio.Bridge.SetFileName(destination);
        // A completion is reported in Finishing, a failure while still recording, so each case
        // waits for its own state before the report.
        studio.World.RunUntil(() => recording.Recorders.Count == 1 && (completes ? C.RecordingState == RecordingState.Finishing : C.isVideoRecording));

        var reporter = new Thread(() =>
        {
            if (completes) recording.Recorders[0].Complete();
            else recording.Recorders[0].Fail("the encoder broke");
        });
        reporter.Start();
        // After the join the report has been made, yet no frame has run. The checks that follow
        // show that the reporting thread itself changed nothing.
        reporter.Join();

        Assert.Empty(studio.Host.Calls);
        Assert.Empty(ends);
        Assert.Equal(completes ? RecordingState.Finishing : RecordingState.Recording, C.RecordingState);
        // One frame is enough for the waiting report to be handled: event, state and host call all
        // follow in it.
        studio.World.RunFrames(1);
        Assert.Equal([(completes, Environment.CurrentManagedThreadId)], ends);
        Assert.Equal(RecordingState.Idle, C.RecordingState);
        Assert.Equal(completes ? [("SaveVideo", destination)] : [("ErrorFromVelora", "Video Save Error the encoder broke")], studio.Host.Calls);
        // A recording that failed while it recorded gives the display back.
        Assert.False(C.progressPanel.ActiveSelf);
        Assert.False(C.waterMarkPage.ActiveSelf);
    }

    [Fact]
    public void A_request_is_refused_until_the_video_is_handed_over_and_two_recordings_leave_two_taps()
    {
        const string refusal = "Error Saving Video File A video is already being recorded; the new recording request is ignored.";
        recording.CompleteLater = true;
        var first = Path.Combine(media.Folder, "first.mp4");
        studio.Bridge.SetFileName(first);
        studio.World.RunSeconds(0.5);
        // The first refusal: the recorder is running. The new name must neither end up as the
        // destination nor start a second recorder.
        studio.Bridge.SetFileName(Path.Combine(media.Folder, "during.mp4"));
        studio.World.RunUntil(() => recording.Recorders[0].Finished);
        // Stopped, the encoder still completing: a new name must not take the first video.
        Assert.Equal(RecordingState.Finishing, C.RecordingState);
        var late = Path.Combine(media.Folder, "late.mp4");
        // The second refusal: the song has ended but the video is not yet handed over. If the name
        // were taken now, the first video would go to late.mp4.
        studio.Bridge.SetFileName(late);
        recording.Recorders[0].Complete();
        studio.World.RunUntil(() => !C.IsRecordingReserved);   // the outcome is handled on the main thread
        // Both refusals come before the delivery, and the first video still goes to the name its
        // own request gave.
        Assert.Equal([("ErrorFromVelora", refusal), ("ErrorFromVelora", refusal), ("SaveVideo", first)], studio.Host.Calls);
        Assert.True(File.Exists(first));
        Assert.False(File.Exists(late));
        Assert.Null(C.fileSavePath);

        recording.CompleteLater = false;
        var second = Path.Combine(media.Folder, "second.mp4");
        studio.Bridge.SetFileName(second);
        // The first recorder stays in the list, so the second recording is over when two are there
        // and finished.
        RunUntilRecorded(2);
        Assert.Equal(("SaveVideo", second), studio.Host.Calls[^1]);
        var taps = C.audioSource.Object.GetComponents<AudioGetter>().ToList();
        // A recording adds a tap of its own and leaves it on the audio source, so two recordings
        // leave two. They must be disabled and without a recorder or clock, or an old tap could
        // feed a recording that has ended.
        Assert.Equal(2, taps.Count);
        Assert.All(taps, t => Assert.False(t.Enabled));
        Assert.All(taps, t => Assert.Null(t.videoRecorder)); // cleared with the recording that ended
        Assert.All(taps, t => Assert.Null(t.clock));
    }
}
