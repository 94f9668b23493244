namespace Velora.Platform.Recording;

/// <summary>
/// Frames to the encoder's standard input, as I420 (<see cref="I420Converter"/>). RGBA frame buffers come from a
/// fixed pool, all made at the start (the encoder's start-up alone fills it), so a recording allocates nothing after
/// that and the queue can never hold more than the pool; a frame is converted once and goes out as many times as the
/// grid says. Only the slots from <paramref name="firstSlot"/> up to <paramref name="endSlot"/> are written: a piece of a
/// recording sends its own frames alone.
/// <para>
/// In a shared recording (<see cref="FrameShare"/>) a frame another process drew comes without pixels: the writer
/// takes it, converted already, from <paramref name="drawn"/>, in its turn. A drawing process's own feed
/// (<paramref name="onceEach"/>) sends each of its frames once, to the recording process, which repeats them.
/// </para>
/// </summary>
/// <param name="onDrawnFailed">Called, on the writer's thread, with why a frame drawn elsewhere did not come; the feed is broken after.</param>
internal sealed class FrameFeed(int width, int height, int poolSize, long firstSlot = 0, long endSlot = long.MaxValue,
    IDrawnFrames? drawn = null, Action<string>? onDrawnFailed = null, bool onceEach = false)
    : InputFeed<(byte[]? Pixels, long Copies, int Drawer)>(onceEach ? "Drawn frames" : "Recording video")
{
    private readonly I420Converter converter = new(width, height);
    private readonly Stack<byte[]> free = new(Enumerable.Range(0, poolSize).Select(_ => new byte[width * height * 4]));
    private byte[]? converted;   // the writer thread's alone
    private long written;   // slots the writer has gone past, written or not; its alone
    private readonly Queue<(byte[]? Pixels, long Copies, int Drawer)> queue = new(poolSize);

    /// <summary>
    /// A free frame buffer; waits up to <paramref name="wait"/> for the writer to give one back when all are
    /// queued (the encoder is behind). Null when none came in time.
    /// </summary>
    public byte[]? Rent(TimeSpan wait)
    {
        var deadline = Environment.TickCount64 + (long)wait.TotalMilliseconds;
        lock (Gate)
        {
            while (free.Count == 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(Gate, (int)left)) return null;
            }
            return free.Pop();
        }
    }

    /// <summary>
    /// Queues the frame of <paramref name="drawer"/> (this process's: <paramref name="pixels"/>, another's: none) to go
    /// out <paramref name="copies"/> times; the buffer comes back to the pool after.
    /// </summary>
    public void Send(byte[]? pixels, long copies, int drawer = 0)
    {
        lock (Gate)
        {
            // A drawing process sends only what it drew; the recording process repeats it.
            if (copies <= 0 || (onceEach && pixels is null))
            {
                if (pixels is not null) free.Push(pixels);
                return;
            }
            queue.Enqueue((pixels, copies, drawer));
            Signal();
        }
    }

    protected override bool HasItem => queue.Count > 0;
    protected override (byte[]? Pixels, long Copies, int Drawer) Take() => queue.Dequeue();

    protected override void Release((byte[]? Pixels, long Copies, int Drawer) item)
    {
        if (item.Pixels is not null) free.Push(item.Pixels);
    }

    protected override void Write(Stream stream, (byte[]? Pixels, long Copies, int Drawer) item)
    {
        var from = Math.Max(written, firstSlot);
        written += item.Copies;
        var count = onceEach ? 1 : Math.Min(written, endSlot) - from;
        converted ??= new byte[converter.OutputBytes];
        // Another process's frame is read even when none of its slots go out: the next one follows it on the stream.
        if (item.Pixels is null) ReadDrawn(item.Drawer);
        else if (count > 0) converter.Convert(item.Pixels, converted);
        for (long i = 0; i < count; i++) stream.Write(converted);
    }

    private void ReadDrawn(int drawer)
    {
        if (drawn is null) throw new InvalidOperationException("A frame drawn elsewhere came to a recording that shares none.");
        try
        {
            drawn.Read(drawer, converted!);
        }
        catch (IOException e)
        {
            onDrawnFailed?.Invoke(e.Message);
            throw;
        }
    }
}
