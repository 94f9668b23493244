namespace Velora.Platform.Requests;

/// <summary>
/// Lets one large picture be decoded whole at a time. A picture that cannot be read row by row (a huge GIF, say)
/// needs four bytes a pixel while it is shrunk; named as picture, watermark, frame and overlay at once it would
/// need that four times over. Small pictures, and those read row by row, never wait.
/// </summary>
internal sealed class LargeDecodeTurns
{
    /// <summary>From this many pixels (64 MB decoded) a decode waits its turn.</summary>
    public const long LargePixels = 16_000_000;

    private readonly SemaphoreSlim turn = new(1, 1);

    /// <summary>Waits for the turn of a picture of <paramref name="pixels"/> pixels; disposing the result gives it back.</summary>
    public IDisposable? Wait(long pixels, CancellationToken cancel)
    {
        if (pixels < LargePixels) return null;
        turn.Wait(cancel);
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
