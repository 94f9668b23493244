namespace Velora.Platform.Recording;

/// <summary>
/// Frames to the encoder's standard input, as I420 (<see cref="I420Converter"/>). RGBA frame buffers come from a
/// fixed pool, all made at the start (the encoder's start-up alone fills it), so a recording allocates nothing after
/// that and the queue can never hold more than the pool; a frame is converted once and goes out as many times as the
/// grid says. Only the slots from <paramref name="firstSlot"/> up to <paramref name="endSlot"/> are written: a piece of a
/// recording sends its own frames alone.
/// </summary>
internal sealed class FrameFeed(int width, int height, int poolSize, long firstSlot = 0, long endSlot = long.MaxValue)
    : InputFeed<(byte[] Pixels, long Copies)>("Recording video")
{
    private readonly I420Converter converter = new(width, height);
    private readonly Stack<byte[]> free = new(Enumerable.Range(0, poolSize).Select(_ => new byte[width * height * 4]));
    private byte[]? converted;   // the writer thread's alone
    private long written;   // slots the writer has gone past, written or not; its alone
    private readonly Queue<(byte[] Pixels, long Copies)> queue = new(poolSize);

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

    /// <summary>Queues <paramref name="pixels"/> to go out <paramref name="copies"/> times; the buffer comes back to the pool after.</summary>
    public void Send(byte[] pixels, long copies)
    {
        lock (Gate)
        {
            if (copies <= 0)
            {
                free.Push(pixels);
                return;
            }
            queue.Enqueue((pixels, copies));
            Signal();
        }
    }

    protected override bool HasItem => queue.Count > 0;
    protected override (byte[] Pixels, long Copies) Take() => queue.Dequeue();
    protected override void Release((byte[] Pixels, long Copies) item) => free.Push(item.Pixels);

    protected override void Write(Stream stream, (byte[] Pixels, long Copies) item)
    {
        var from = Math.Max(written, firstSlot);
        written += item.Copies;
        var count = Math.Min(written, endSlot) - from;
        if (count <= 0) return;
        converted ??= new byte[converter.OutputBytes];
        converter.Convert(item.Pixels, converted);
        for (long i = 0; i < count; i++) stream.Write(converted);
    }
}
