using Velora.Platform.Rendering;

namespace Velora.Platform.Recording;

/// <summary>
/// The picture side of a recording: the render targets frames are given by turns, the frame-rate grid, and the
/// delayed read-backs into the feed's buffers (see <see cref="DelayedReadback"/>). In a shared recording
/// (<see cref="FrameShare"/>) a frame of a slot another process draws is placed on the grid like any other, but
/// nothing is read: it goes to the feed without pixels, and its target is not taken. The caller serialises the calls.
/// </summary>
internal sealed class FrameSlots
{
    private readonly RenderTarget[] targets;
    private readonly FrameFeed frames;
    private readonly DelayedReadback readback;
    private readonly FrameShare? share;
    private readonly TimeSpan bufferWait;
    private readonly Func<bool>? keepsWaiting;
    private readonly Action onDropped;
    private byte[]? held;   // the pixels the grid holds for its slot; none while it holds another process's frame
    private int heldDrawer;
    private int drawing;   // the target Acquire gives

    /// <param name="bufferWait">How long a frame waits for a free buffer before it is dropped, or before <paramref name="keepsWaiting"/> is asked.</param>
    /// <param name="keepsWaiting">
    /// For a recording that drops no frame: asked after each <paramref name="bufferWait"/> without a buffer whether to
    /// wait on (false drops the frame: the recording is failing). None: the frame is dropped at once.
    /// </param>
    /// <param name="onDropped">Called for each frame dropped for want of a buffer.</param>
    public FrameSlots(RecordingParameters parameters, RenderTarget[] targets, IRenderTargetReadback renderer, FrameFeed frames, int readDelay,
        TimeSpan bufferWait, Func<bool>? keepsWaiting, Action onDropped)
    {
        this.targets = targets;
        this.frames = frames;
        this.bufferWait = bufferWait;
        this.keepsWaiting = keepsWaiting;
        this.onDropped = onDropped;
        share = parameters.Share;
        Grid = new FrameGrid(parameters.FrameRate);
        readback = new DelayedReadback(renderer, frames, readDelay);
    }

    public FrameGrid Grid { get; }

    public RenderTarget Acquire() =>
        targets[drawing].IsDisposed ? throw new InvalidOperationException("The recording is finished; its frame is released.") : targets[drawing];

    public bool IsAcquired(RenderTarget frame) => ReferenceEquals(frame, targets[drawing]);

    /// <summary>Places the frame stamped <paramref name="timestampNs"/>; its pixels are read from <paramref name="frame"/> only when this process drew it.</summary>
    public void Place(RenderTarget frame, long timestampNs)
    {
        var slot = Grid.SlotOf(timestampNs);
        var drawer = share?.DrawerOf(slot) ?? 0;
        var own = share is null || drawer == share.Drawer;
        if (!Grid.OpensSlot(slot))
        {
            if (Grid.Place(slot).Action == GridAction.Replace && own) readback.Read(frame, held!);
            if (own) Advance();
            return;
        }
        byte[]? pixels = null;
        if (own && (pixels = RentBuffer()) is null)
        {
            Grid.Drop();
            onDropped();
            return;
        }
        var step = Grid.Place(slot);
        if (step.SendCopies > 0) readback.Send(held, step.SendCopies, heldDrawer);
        if (pixels is not null)
        {
            readback.Read(frame, pixels);
            Advance();
        }
        held = pixels;
        heldDrawer = drawer;
    }

    /// <summary>The reads and sends now due (the renderer starts its next frame).</summary>
    public void RunDue() => readback.RunDue();

    /// <summary>Does every read and send still waiting; then forgets them.</summary>
    public void Flush()
    {
        readback.Flush();
        readback.Clear();
    }

    /// <summary>Forgets the reads and sends waiting: the recording is over.</summary>
    public void Clear() => readback.Clear();

    /// <summary>
    /// Ends the grid at <paramref name="endSlot"/> slots at least: the held frame goes out to cover them, or black
    /// when no frame ever came.
    /// </summary>
    public void End(long endSlot)
    {
        if (Grid.HoldsFrame) frames.Send(held, Grid.Finish(endSlot), heldDrawer);
        else if (endSlot > 0) SendBlack(endSlot);
        held = null;
    }

    /// <summary>The held frame's buffer back to the pool, unsent.</summary>
    public void Release()
    {
        if (held is not null) frames.Send(held, 0);
        held = null;
    }

    public void DisposeTargets()
    {
        foreach (var target in targets) target.Dispose();
    }

    private byte[]? RentBuffer()
    {
        byte[]? pixels;
        while ((pixels = frames.Rent(bufferWait)) is null && keepsWaiting is not null && keepsWaiting()) { }
        return pixels;
    }

    // A target is taken again only once its read is queued.
    private void Advance() => drawing = (drawing + 1) % targets.Length;

    // Sound but never a frame: the picture is black.
    private void SendBlack(long slots)
    {
        var pixels = frames.Rent(TimeSpan.Zero)!;   // no frame ever took one
        Array.Clear(pixels);
        Grid.FillEmpty(slots);
        frames.Send(pixels, slots);
    }
}
