using System.Globalization;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;

namespace Velora.Platform.Recording;

/// <summary>
/// Records with one ffmpeg process per recording: H.264 and AAC into an MP4 with its index at the front.
/// Frames go through standard input, sound through a Unix socket, each written by a thread of its own.
/// <para>
/// Neither commit waits on ffmpeg or on the GPU in the normal run. The recording has <see cref="ReadDelay"/> + 1
/// targets that frames are given by turns; a committed frame is read back <see cref="ReadDelay"/> commits later,
/// when the renderer starts its next frame (<see cref="IRenderer.BeforeNextRender"/>), once the GPU has had the
/// time to finish drawing it (see <see cref="DelayedReadback"/>).
/// Frames are read back into buffers from a pool of
/// <see cref="FramePoolSize"/>; when every buffer is still queued because the encoder is that far behind, the main
/// thread waits for one, up to <see cref="FrameWait"/>, so a slow encoder slows the loop instead of filling memory.
/// A frame that still finds no buffer is dropped and its slot repeats the frame before. Sample blocks never
/// wait: past <see cref="SampleFeed.PoolSeconds"/> seconds of queued sound, the overflow is dropped and turns silent.
/// </para>
/// <para>
/// ffmpeg reads from both inputs before it encodes anything, so frames without sound would stall it (and then
/// the main thread). The sound therefore never lags the picture far: until the first samples come, silence follows each
/// frame's time <see cref="StartLag"/> behind; after, it fills in only once the sound is <see cref="SoundLag"/> behind (the song ended, say).
/// Samples that come later than that are trimmed as overlap.
/// </para>
/// </summary>
public sealed class FfmpegMp4Recorder : IMp4Recorder
{
    public const int FramePoolSize = 8;

    /// <summary>How many commits later a frame is read back: at one, a software GL still drew it often enough to stall the loop.</summary>
    public const int ReadDelay = 2;

    /// <summary>
    /// The encoder's preset at every size: x264's fastest, as it comes. A software-rendered export is short of CPU,
    /// and at our bitrates the tools the other fast presets add buy nothing the bench can measure. On the bench's
    /// studio frames (the heaviest effect with texts and lyrics), x264 alone on 8 cores with 4 threads: at 720×1280,
    /// 4.0 CPU-ms a frame and 46.7 dB PSNR against 6.8 ms and 45.8 dB with <see cref="EncoderArguments.TunedUltrafast"/>
    /// and 5.0 ms and 44.6 dB with <see cref="EncoderArguments.LightUltrafast"/>; at 1080×1920, 8.4 ms and 49.7 dB
    /// against 10.6 ms and 46.9 dB with the light one. Adaptive quantisation, which both of those keep, moves bits
    /// from edges (the texts') to flat areas: at these bitrates dark gradients showed no more banding without it.
    /// </summary>
    public const string DefaultPreset = "ultrafast";
    public static readonly TimeSpan FrameWait = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan SoundLag = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Before the first samples, silence stays this far behind the picture: enough to keep ffmpeg reading both
    /// streams, little enough that sound arriving a moment after the first frames is placed, not trimmed away.
    /// </summary>
    public static readonly TimeSpan StartLag = TimeSpan.FromSeconds(0.2);

    private readonly RenderTarget[] targets;   // given by turns, so earlier ones can be read while the next is drawn
    private readonly Action<string> onComplete;
    private readonly Action<string> onFailed;
    private readonly ILog log;
    private readonly EncoderProcess encoder;
    private readonly AudioSocket audioSocket;
    private readonly FrameFeed frames;
    private readonly SampleFeed samples;
    private readonly FrameGrid grid;
    private readonly AudioPlacement placement;
    // Lock order: videoGate before audioGate. The log's own lock is the only one taken inside them; the outcome
    // callbacks run with neither held.
    private readonly Lock videoGate = new();   // the grid, the read-backs, the held frame
    private readonly Lock audioGate = new();   // the sound's placement and its feed
    private byte[]? held;   // the frame the grid holds for its slot
    private int drawing;   // the target AcquireFrame gives
    private readonly DelayedReadback readback;
    private readonly IRenderer renderer;
    private readonly Action readDue;
    private volatile Phase phase;   // written under both gates; the commits' first check reads it without them
    private bool soundCame;
    private bool warnedFrameDrop;
    private bool warnedSampleDrop;

    /// <summary>Where a recording is; it only moves forward. Commits are taken only while <see cref="Recording"/>.</summary>
    private enum Phase
    {
        Recording,
        /// <summary><see cref="Finish"/> sent the last frame and sound; ffmpeg is completing the file.</summary>
        Finishing,
        /// <summary>Disposed before it was finished: ffmpeg was stopped, the file will be removed.</summary>
        Abandoned,
        /// <summary>ffmpeg is gone (after any of the above, or on its own).</summary>
        Ended,
    }

    private FfmpegMp4Recorder(RecordingParameters parameters, string outputPath, string partialPath, IRenderer renderer, RenderTarget[] targets,
        Action<string> onComplete, Action<string> onFailed, ILog log, EncoderProcess encoder, AudioSocket audioSocket)
    {
        Parameters = parameters;
        OutputPath = outputPath;
        PartialPath = partialPath;
        this.targets = targets;
        this.onComplete = onComplete;
        this.onFailed = onFailed;
        this.log = log;
        this.encoder = encoder;
        this.audioSocket = audioSocket;
        grid = new FrameGrid(parameters.FrameRate);
        // Both clocks stamp a block with its place in the mix (offline its sample count, live the moment the mixing
        // schedule made it due), so blocks follow on exactly; a millisecond absorbs rounding. A wider allowance let a
        // gap the mix really has (after a long stall it skips ahead) go unplaced, leaving the rest of the sound early.
        placement = new AudioPlacement(parameters.SampleRate, parameters.SampleRate / 1000L);
        frames = parameters.Part is { } part
            ? new FrameFeed(parameters.Width, parameters.Height, FramePoolSize, part.FirstFrame, part.EndFrame)
            : new FrameFeed(parameters.Width, parameters.Height, FramePoolSize);
        readback = new DelayedReadback((IRenderTargetReadback)renderer, frames, ReadDelay);
        this.renderer = renderer;
        readDue = ReadDue;   // made once: commits allocate nothing
        // A piece of a split recording is made offline: its sound waits for the encoder rather than turn silent.
        samples = new SampleFeed(parameters.SampleRate, parameters.Channels, waitsForRoom: parameters.Part is not null);
    }

    /// <summary>
    /// Starts ffmpeg writing "recording_{local date and time}.mp4" in <paramref name="dataDirectory"/>. Exactly one of
    /// <paramref name="onComplete"/> (with the path) or <paramref name="onFailed"/> (with the reason) is called later,
    /// on the recorder's own thread. Throws <see cref="IOException"/> when ffmpeg cannot be started, and
    /// <see cref="NotSupportedException"/> when <paramref name="renderer"/> cannot read its pictures back (the video would be black).
    /// Without a <paramref name="preset"/>, the recording takes <see cref="DefaultPreset"/>.
    /// </summary>
    public static IMp4Recorder Start(RecordingParameters p, string dataDirectory, IRenderer renderer, Action<string> onComplete,
        Action<string> onFailed, ILog log, TimeProvider wallClock, string? preset = null, string ffmpegProgram = "ffmpeg")
    {
        p.Validate();
        preset ??= DefaultPreset;
        if (renderer is not IRenderTargetReadback)
            throw new NotSupportedException("Video recording needs a renderer that draws pictures; this one renders without a window or GPU, so the video would be black.");
        Directory.CreateDirectory(dataDirectory);
        var name = $"recording_{wallClock.GetLocalNow().ToString("yyyy_MM_dd_HH_mm_ss_fff", CultureInfo.InvariantCulture)}.mp4";
        var path = Path.GetFullPath(Path.Combine(dataDirectory, name));
        var partial = RecordingLeftovers.PartialPathFor(path);
        var socket = new AudioSocket();
        EncoderProcess? encoder = null;
        var targets = new List<RenderTarget>();
        try
        {
            var arguments = EncoderArguments.For(p, preset, socket.Path, partial);
            for (var i = 0; i <= ReadDelay; i++) targets.Add(renderer.CreateRenderTarget($"Recording {i + 1}", p.Width, p.Height));
            encoder = EncoderProcess.Start(ffmpegProgram, arguments);
            var recorder = new FfmpegMp4Recorder(p, path, partial, renderer, [.. targets], onComplete, onFailed, log, encoder, socket);
            recorder.Run();
            log.Info($"Recording {p.Width}×{p.Height} at {p.FrameRate} fps, {p.SampleRate} Hz × {p.Channels}, preset {preset}, to {path}");
            return recorder;
        }
        catch
        {
            encoder?.Dispose();
            foreach (var target in targets) target.Dispose();
            socket.Dispose();
            throw;
        }
    }

    public string OutputPath { get; }

    /// <summary>Where ffmpeg writes until the file is whole; only a finished recording carries <see cref="OutputPath"/>.</summary>
    public string PartialPath { get; }

    public RecordingParameters Parameters { get; }

    public RecordingStats Stats
    {
        get
        {
            lock (videoGate) lock (audioGate)
                return new RecordingStats(grid.FramesCommitted, grid.SlotsFilled, grid.SlotsRepeated, grid.FramesReplaced,
                    grid.FramesLate, grid.FramesDropped, placement.GapFilled, placement.Trimmed, placement.Dropped);
        }
    }

    public RenderTarget AcquireFrame() =>
        targets[drawing].IsDisposed ? throw new InvalidOperationException("The recording is finished; its frame is released.") : targets[drawing];

    public void CommitFrame(RenderTarget frame, long timestampNs)
    {
        if (phase != Phase.Recording) return;
        if (!ReferenceEquals(frame, targets[drawing])) throw new ArgumentException("Commit the render target that AcquireFrame gave.", nameof(frame));
        PlaceFrame(frame, timestampNs);
        // The reads wait for the renderer's next frame: by then this frame's updates are done, and the GL had
        // them to go on drawing.
        renderer.BeforeNextRender(readDue);
        drawing = (drawing + 1) % targets.Length;
        KeepSoundUpWith(timestampNs);
    }

    public void CommitSamples(ReadOnlySpan<float> interleaved, long timestampNs)
    {
        var channels = Parameters.Channels;
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples are not whole frames of {channels} channels.", nameof(interleaved));
        if (phase != Phase.Recording) return;
        lock (audioGate)
        {
            if (phase != Phase.Recording) return;
            soundCame = true;
            var step = placement.Plan(timestampNs, interleaved.Length / channels);
            var (silence, placed) = samples.Append(step.Silence, interleaved.Slice(step.Skip * channels, step.Keep * channels));
            placement.Commit(step, silence, placed);
            if (placed < step.Keep) WarnOnce(ref warnedSampleDrop, "The encoder is too far behind; dropping sound (it turns silent).");
        }
    }

    public void Finish()
    {
        lock (videoGate)
        {
            if (phase == Phase.Recording) readback.Flush();
            readback.Clear();
        }
        foreach (var target in targets) target.Dispose();
        lock (videoGate) lock (audioGate)
        {
            if (phase != Phase.Recording) return;
            phase = Phase.Finishing;
            var rate = Parameters.SampleRate;
            var fps = Parameters.FrameRate;
            // Both tracks end together: the picture runs on to cover the sound, the sound is padded to the picture's end.
            var soundSlots = (placement.Placed * fps + rate - 1) / rate;
            if (held is not null) frames.Send(held, grid.Finish(soundSlots));
            else if (soundSlots > 0) SendBlack(soundSlots);
            held = null;
            var end = grid.SlotsSent * rate / fps;
            var padding = Math.Max(0, end - placement.Placed);
            placement.Pad(padding);
            frames.Complete();
            samples.Complete(padding);
        }
    }

    /// <summary>Main thread. A recording not finished is abandoned (ffmpeg is stopped, onFailed follows) and its render targets released.</summary>
    public void Dispose()
    {
        var abandoned = false;
        lock (videoGate) lock (audioGate)
        {
            if (phase == Phase.Recording)
            {
                phase = Phase.Abandoned;
                abandoned = true;
            }
            readback.Clear();
        }
        if (abandoned) encoder.Kill();
        foreach (var target in targets) target.Dispose();
    }

    private void Run()
    {
        // A piece of a recording has one of the two streams: the other's writer runs on, into nothing, so the
        // grid and the sound's placement (which end both tracks together) work as in a whole recording.
        frames.Start(Parameters.Part is { Sound: true } ? () => Stream.Null : () => encoder.Input);
        samples.Start(Parameters.Part is { Sound: false } ? () => Stream.Null : audioSocket.Accept);
        new Thread(AwaitEncoder) { IsBackground = true, Name = "Recording end" }.Start();
    }

    private void PlaceFrame(RenderTarget frame, long timestampNs)
    {
        lock (videoGate)
        {
            if (phase != Phase.Recording) return;
            var slot = grid.SlotOf(timestampNs);
            if (!grid.OpensSlot(slot))
            {
                if (grid.Place(slot).Action == GridAction.Replace) readback.Read(frame, held!);
                return;
            }
            var pixels = frames.Rent(FrameWait);
            if (pixels is null)
            {
                grid.Drop();
                WarnOnce(ref warnedFrameDrop, "The encoder is too far behind; dropping frames (their slots repeat the frame before).");
                return;
            }
            var step = grid.Place(slot);
            if (held is not null) readback.Send(held, step.SendCopies);
            readback.Read(frame, pixels);
            held = pixels;
        }
    }

    private void ReadDue()
    {
        lock (videoGate)
            if (phase == Phase.Recording) readback.RunDue();
    }

    private void KeepSoundUpWith(long frameNs)
    {
        lock (audioGate)
        {
            if (phase != Phase.Recording) return;
            var until = placement.FrameOf(frameNs - (soundCame ? SoundLag : StartLag).Ticks * 100);
            var missing = until - placement.Placed;
            if (missing <= 0) return;
            var step = new AudioStep(missing, 0, 0);
            placement.Commit(step, samples.Append(missing, []).Silence, 0);
        }
    }

    // Sound but never a frame: the picture is black.
    private void SendBlack(long slots)
    {
        var pixels = frames.Rent(TimeSpan.Zero)!;   // no frame ever took one
        Array.Clear(pixels);
        grid.FillEmpty(slots);
        frames.Send(pixels, slots);
    }

    private void AwaitEncoder()
    {
        var exit = encoder.WaitForExit();
        Phase before;
        lock (videoGate) lock (audioGate)
        {
            before = phase;
            phase = Phase.Ended;
            readback.Clear();
            if (held is not null) frames.Send(held, 0);
            held = null;
        }
        // ffmpeg is gone: unblock a writer still waiting for it to connect, and let both drain.
        audioSocket.Dispose();
        frames.Complete();
        samples.Complete();
        frames.Join();
        samples.Join();
        var failure = FailureOf(exit, before);
        encoder.Dispose();
        failure ??= Complete();
        if (failure is null)
        {
            log.Info($"Recording complete: {OutputPath} ({Stats})");
            Report(onComplete, OutputPath);
            return;
        }
        DeletePartial();
        log.Error($"Recording failed: {failure}");
        Report(onFailed, failure);
    }

    private string? FailureOf(int exit, Phase atExit)
    {
        if (atExit == Phase.Abandoned) return "The recording was stopped before it was finished; its partial file is removed.";
        if (atExit != Phase.Finishing) return $"ffmpeg stopped before the recording was finished (exit code {exit}): {encoder.ErrorText}";
        if (exit != 0) return $"ffmpeg could not write the recording (exit code {exit}): {encoder.ErrorText}";
        bool empty;
        lock (videoGate) empty = grid.SlotsSent == 0;
        if (empty) return "Nothing was recorded: no frame and no sound came before the recording was finished.";
        if (frames.Broken || samples.Broken) return $"ffmpeg stopped reading the recording: {frames.Error ?? samples.Error}";
        if (!File.Exists(PartialPath) || new FileInfo(PartialPath).Length == 0) return "ffmpeg wrote no file";
        return null;
    }

    /// <summary>The whole file takes its name; none when that worked, else why not.</summary>
    private string? Complete()
    {
        try
        {
            File.Move(PartialPath, OutputPath, overwrite: false);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The finished recording could not be named {OutputPath}: {e.Message}";
        }
    }

    private void DeletePartial()
    {
        try { File.Delete(PartialPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The unfinished recording {PartialPath} could not be deleted: {e.Message}");
        }
    }

    private void Report(Action<string> callback, string text)
    {
        try { callback(text); }
        catch (Exception e)
        {
            // An exception here would end the program from a background thread.
            log.Error($"The recording's outcome handler failed: {e}");
        }
    }

    private void WarnOnce(ref bool warned, string text)
    {
        if (warned) return;
        warned = true;
        log.Warn(text);
    }
}
