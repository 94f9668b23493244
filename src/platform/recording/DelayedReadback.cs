using Velora.Platform.Rendering;

namespace Velora.Platform.Recording;

/// <summary>
/// Reads committed frames back <c>depth</c> commits late, and hands buffers to the encoder only once their
/// reads are done. A software GL draws on threads of its own; a read of a target whose drawing is still queued
/// waits for everything queued, so the frame loop would wait for each frame it just drew. Reads and sends are
/// queued and run by <see cref="RunDue"/>, in the order they were asked for. Main thread only; the caller
/// serialises the calls.
/// </summary>
internal sealed class DelayedReadback(IRenderTargetReadback renderer, FrameFeed frames, int depth)
{
    private readonly Queue<Step> steps = new();
    private int reads;

    /// <summary>
    /// Reads <paramref name="target"/> into <paramref name="pixels"/> once <c>depth</c> later reads are queued; the
    /// target must not be drawn again before then. A later read into the same buffer replaces this one's pixels.
    /// </summary>
    public void Read(RenderTarget target, byte[] pixels)
    {
        steps.Enqueue(new Step(target, pixels, 0, 0));
        reads++;
    }

    /// <summary>
    /// Hands <paramref name="pixels"/> to the encoder for <paramref name="copies"/> slots once the reads into it are
    /// done; none: the frame another process, <paramref name="drawer"/>, drew, in its turn after those before it.
    /// </summary>
    public void Send(byte[]? pixels, long copies, int drawer = 0) => steps.Enqueue(new Step(null, pixels, copies, drawer));

    /// <summary>Does the reads more than <c>depth</c> behind, and the sends that no read still holds up.</summary>
    public void RunDue()
    {
        while (reads > depth) RunNext();
        while (steps.TryPeek(out var next) && next.Target is null) RunNext();
    }

    /// <summary>Does every read and send still waiting.</summary>
    public void Flush()
    {
        while (steps.Count > 0) RunNext();
    }

    /// <summary>Forgets what is waiting (the recording is over); reads nothing.</summary>
    public void Clear()
    {
        steps.Clear();
        reads = 0;
    }

    private void RunNext()
    {
        var step = steps.Dequeue();
        if (step.Target is { } target)
        {
            reads--;
            renderer.ReadPixels(target, step.Pixels!);
        }
        else frames.Send(step.Pixels, step.Copies, step.Drawer);
    }

    private readonly record struct Step(RenderTarget? Target, byte[]? Pixels, long Copies, int Drawer);
}
