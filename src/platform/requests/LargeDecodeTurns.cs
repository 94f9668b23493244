namespace Velora.Platform.Requests;

/// <summary>
/// Lets one large picture be decoded at a time. A phone photo needs tens of MiB while it is decoded and shrunk;
/// a person trying photo after photo, or a picture named as picture, backdrop, watermark, frame and overlay at once,
/// would need that several times over. A decode waiting here for a request that has been replaced is cancelled
/// before it holds any pixels. Small pictures never wait.
/// </summary>
internal sealed class LargeDecodeTurns
{
    /// <summary>From this many pixels (a 2000×2000 photo, 16 MB decoded) a decode waits its turn.</summary>
    public const long LargePixels = 4_000_000;

    private readonly SemaphoreSlim turn = new(1, 1);
    private int waiting;

    /// <summary>How many decodes are waiting for their turn now.</summary>
    public int Waiting => Volatile.Read(ref waiting);

    /// <summary>Waits for the turn of a picture of <paramref name="pixels"/> pixels; disposing the result gives it back.</summary>
    public IDisposable? Wait(long pixels, CancellationToken cancel)
    {
        if (pixels < LargePixels) return null;
        Interlocked.Increment(ref waiting);
        try { turn.Wait(cancel); }
        finally { Interlocked.Decrement(ref waiting); }
        return new Turn(turn);
    }

    private sealed class Turn(SemaphoreSlim turn) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0) turn.Release();
        }
    }
}
