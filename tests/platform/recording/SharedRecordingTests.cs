using Velora.Platform.Logging;
using Velora.Platform.Recording;
using Velora.Platform.Rendering;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Recording;

/// <summary>
/// A recording whose frames two processes draw in blocks: here both ends run in one process, each with a renderer
/// of its own, given the same commits as two processes stepping the same scene would be.
/// </summary>
public class SharedRecordingTests
{
    private static readonly RecordingParameters Frames = new(64, 64);
    private const int Block = 3;

    private sealed class Drawers : IDisposable
    {
        private readonly TaskCompletionSource<(bool Complete, string Text)> sent = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Drawers()
        {
            Sockets = new DrawnFrameSockets(2, _ => !SenderGone);
            Recording = new RecorderHarness(Frames with { Share = new FrameShare(0, 2, Block) }, drawn: Sockets);
            Sender = DrawnFrameSender.Start(Frames with { Share = new FrameShare(1, 2, Block) }, Sockets.PathOf(1), Recording.Folder, OtherRenderer,
                path => sent.TrySetResult((true, path)), reason => sent.TrySetResult((false, reason)), new MemoryLog());
        }

        public DrawnFrameSockets Sockets { get; }
        public RecorderHarness Recording { get; }
        public TwoToneRenderer OtherRenderer { get; } = new();
        public IMp4Recorder Sender { get; }
        public bool SenderGone { get; set; }

        /// <summary>The frame of <paramref name="slot"/>, labelled <paramref name="label"/> by whichever end draws it, committed to both.</summary>
        public void Commit(long slot, byte label, long offsetNs = 0)
        {
            var stamp = slot * 1_000_000_000L / Frames.FrameRate + offsetNs;
            var drawer = new FrameShare(0, 2, Block).DrawerOf(slot);
            foreach (var (recorder, renderer, own) in new[] { (Recording.Recorder, Recording.Renderer, 0), (Sender, OtherRenderer, 1) })
            {
                var frame = recorder.AcquireFrame();
                if (drawer == own) renderer.Label(frame, label);
                recorder.CommitFrame(frame, stamp);
            }
        }

        public (bool Complete, string Text) Sent()
        {
            Assert.True(sent.Task.Wait(Patience.Long), "The drawing end reported nothing.");
            return sent.Task.Result;
        }

        public void Dispose()
        {
            Sender.Dispose();
            Recording.Dispose();
            Sockets.Dispose();
        }
    }

    [Fact]
    public void Each_slot_shows_the_frame_its_drawer_drew_in_order_with_repeats_and_replacements_as_one_drawer_makes_them()
    {
        using var drawers = new Drawers();
        for (var slot = 0; slot < 24; slot++)
        {
            if (slot is 4 or 13) continue;   // no frame: the slot repeats the one before, which the other drawer drew for 13
            if (slot is 7 or 10) drawers.Commit(slot, 250);   // replaced by a later frame for the same slot
            drawers.Commit(slot, (byte)(40 + slot * 8), slot is 7 or 10 ? 10_000_000 : 0);
        }
        drawers.Sender.Finish();
        drawers.Recording.Recorder.Finish();

        Assert.True(drawers.Sent().Complete);
        var (complete, path) = drawers.Recording.Outcome();
        Assert.True(complete, path);
        var greens = RecordedFile.Frames(path, 64, 64).Select(f => (int)f[(16 * 64 + 32) * 3 + 1]).ToList();
        var wanted = Enumerable.Range(0, 24).Select(slot => 40 + (slot is 4 or 13 ? slot - 1 : slot) * 8).ToList();
        Assert.Equal(wanted.Count, greens.Count);
        Assert.All(greens.Zip(wanted), pair => Assert.InRange(pair.First, pair.Second - 4, pair.Second + 4));
        // Each end read back only the frames of its own blocks.
        Assert.Equal((12, 12), (drawers.Recording.Renderer.Reads, drawers.OtherRenderer.Reads));
    }

    [Fact]
    public void A_drawer_that_stops_half_way_fails_the_recording_before_its_end_and_leaves_no_file()
    {
        using var drawers = new Drawers();
        for (var slot = 0; slot < 12; slot++) drawers.Commit(slot, 100);
        drawers.Sender.Dispose();
        drawers.SenderGone = true;
        Assert.False(drawers.Sent().Complete);

        // The recording goes on; it fails when the stopped drawer's next frame is wanted, not at its end. Commits
        // after the failure neither block nor throw.
        var recorder = drawers.Recording.Recorder;
        for (var slot = 12; slot < 30; slot++) recorder.CommitFrame(recorder.AcquireFrame(), slot * 1_000_000_000L / Frames.FrameRate);
        var (complete, reason) = drawers.Recording.Outcome();
        Assert.False(complete);
        Assert.StartsWith("A drawing process stopped before the recording was finished", reason);
        recorder.Finish();
        Assert.False(File.Exists(recorder.OutputPath));
        Assert.Empty(Directory.GetFiles(drawers.Recording.Folder, "*.partial"));
    }

    [Fact]
    public void A_drawer_that_never_connects_fails_the_recording_once_its_process_is_gone()
    {
        var p = Frames with { Share = new FrameShare(0, 2, Block) };
        var gone = false;
        using var sockets = new DrawnFrameSockets(2, _ => !gone);
        using var run = new RecorderHarness(p, drawn: sockets);
        for (var slot = 0; slot < 9; slot++)
        {
            var frame = run.Recorder.AcquireFrame();
            run.Recorder.CommitFrame(frame, slot * 1_000_000_000L / p.FrameRate);
        }
        gone = true;

        var (complete, reason) = run.Outcome();
        Assert.False(complete);
        Assert.Contains("drawing process 1 ended before it connected", reason);
    }
}
