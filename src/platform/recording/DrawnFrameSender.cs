using System.Globalization;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;

namespace Velora.Platform.Recording;

/// <summary>
/// The recorder of a drawing process in a shared recording (<see cref="FrameShare"/>, not drawer 0): the frames of
/// its own blocks are read back, converted and sent, once each and in order, to the recording process's socket for
/// them (<see cref="DrawnFrameSockets"/>); the others are only placed on the grid, as the recording process places
/// them, so both agree on what each block holds. It records no sound and encodes nothing. Its "file" is a short
/// note of the frames sent, named once they are all gone, so the run ends as a recording start does.
/// </summary>
public sealed class DrawnFrameSender : IMp4Recorder
{
    private readonly Lock gate = new();
    private readonly FrameSlots slots;
    private readonly FrameFeed frames;
    private readonly IRenderer renderer;
    private readonly Action readDue;
    private readonly Action<string> onComplete;
    private readonly Action<string> onFailed;
    private readonly ILog log;
    private readonly Stream stream;
    private bool recording = true;

    private DrawnFrameSender(RecordingParameters parameters, string outputPath, IRenderer renderer, RenderTarget[] targets, Stream stream,
        Action<string> onComplete, Action<string> onFailed, ILog log)
    {
        this.stream = stream;
        Parameters = parameters;
        OutputPath = outputPath;
        this.renderer = renderer;
        this.onComplete = onComplete;
        this.onFailed = onFailed;
        this.log = log;
        frames = new FrameFeed(parameters.Width, parameters.Height, FfmpegMp4Recorder.FramePoolSize, onceEach: true);
        slots = new FrameSlots(parameters, targets, (IRenderTargetReadback)renderer, frames, FfmpegMp4Recorder.ReadDelay,
            FfmpegMp4Recorder.FrameWait, keepsWaiting: () => true, () => { });
        readDue = ReadDue;
    }

    /// <summary>
    /// Connects to <paramref name="socketPath"/> and starts sending. Throws <see cref="IOException"/> when the
    /// recording process does not answer there, and <see cref="NotSupportedException"/> when the renderer cannot read its pictures back.
    /// </summary>
    public static IMp4Recorder Start(RecordingParameters p, string socketPath, string dataDirectory, IRenderer renderer,
        Action<string> onComplete, Action<string> onFailed, ILog log)
    {
        p.Validate();
        if (p.Share is not { Drawer: > 0 } share) throw new ArgumentException("Only another drawer than the recording process sends its frames.");
        if (renderer is not IRenderTargetReadback)
            throw new NotSupportedException("Drawing frames for a recording needs a renderer that draws pictures.");
        var stream = DrawnFrameSockets.Connect(socketPath);
        var targets = new List<RenderTarget>();
        try
        {
            for (var i = 0; i <= FfmpegMp4Recorder.ReadDelay; i++) targets.Add(renderer.CreateRenderTarget($"Drawn {i + 1}", p.Width, p.Height));
            Directory.CreateDirectory(dataDirectory);
            var note = Path.GetFullPath(Path.Combine(dataDirectory, string.Create(CultureInfo.InvariantCulture, $"drawn_{share.Drawer}_of_{share.Drawers}.txt")));
            var sender = new DrawnFrameSender(p, note, renderer, [.. targets], stream, onComplete, onFailed, log);
            sender.frames.Start(() => stream);
            log.Info($"Drawing frames {p.Width}×{p.Height} as drawer {share.Drawer} of {share.Drawers}, blocks of {share.BlockFrames}, for {socketPath}");
            return sender;
        }
        catch
        {
            foreach (var target in targets) target.Dispose();
            stream.Dispose();
            throw;
        }
    }

    public string OutputPath { get; }

    public RecordingParameters Parameters { get; }

    public RecordingStats Stats
    {
        get
        {
            lock (gate)
            {
                var grid = slots.Grid;
                return new RecordingStats(grid.FramesCommitted, grid.SlotsFilled, grid.SlotsRepeated, grid.FramesReplaced, grid.FramesLate,
                    grid.FramesDropped, 0, 0, 0);
            }
        }
    }

    public RenderTarget AcquireFrame() => slots.Acquire();

    public void CommitFrame(RenderTarget frame, long timestampNs)
    {
        lock (gate)
        {
            if (!recording) return;
            if (!slots.IsAcquired(frame)) throw new ArgumentException("Commit the render target that AcquireFrame gave.", nameof(frame));
            slots.Place(frame, timestampNs);
        }
        renderer.BeforeNextRender(readDue);
    }

    /// <summary>The recording process records the sound.</summary>
    public void CommitSamples(ReadOnlySpan<float> interleaved, long timestampNs) { }

    public void Finish()
    {
        lock (gate)
        {
            if (!recording) return;
            recording = false;
            slots.Flush();
            slots.End(0);
        }
        slots.DisposeTargets();
        frames.Complete();
        new Thread(() => AwaitSent(abandoned: false)) { IsBackground = true, Name = "Drawn frames end" }.Start();
    }

    /// <summary>Stops sending; the recording process, missing the rest, fails its recording.</summary>
    public void Dispose()
    {
        var abandoned = false;
        lock (gate)
        {
            slots.Clear();
            if (recording)
            {
                recording = false;
                abandoned = true;
                slots.Release();
            }
        }
        slots.DisposeTargets();
        if (!abandoned) return;
        // Closed under a writer that may wait for the recording process to read: it stops at once.
        stream.Dispose();
        frames.Complete();
        new Thread(() => AwaitSent(abandoned: true)) { IsBackground = true, Name = "Drawn frames end" }.Start();
    }

    private void ReadDue()
    {
        lock (gate)
            if (recording) slots.RunDue();
    }

    private void AwaitSent(bool abandoned)
    {
        frames.Join();
        if (abandoned)
        {
            Report(onFailed, "The drawing was stopped before the recording was finished.");
            return;
        }
        if (frames.Broken)
        {
            log.Error($"The drawn frames could not be sent: {frames.Error}");
            Report(onFailed, $"The drawn frames could not be sent to the recording process: {frames.Error}");
            return;
        }
        try
        {
            File.WriteAllText(OutputPath, string.Create(CultureInfo.InvariantCulture, $"{Stats.SlotsFilled} slots placed\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(onFailed, $"The note of the drawn frames could not be written: {e.Message}");
            return;
        }
        log.Info($"All drawn frames sent ({Stats})");
        Report(onComplete, OutputPath);
    }

    private void Report(Action<string> callback, string text)
    {
        try { callback(text); }
        catch (Exception e)
        {
            log.Error($"The drawing's outcome handler failed: {e}");
        }
    }
}
