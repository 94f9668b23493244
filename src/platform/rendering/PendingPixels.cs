namespace Velora.Platform.Rendering;

/// <summary>
/// A read-back of a render target under way. The pixels are in the destination buffer once <see cref="Complete"/>
/// has returned; until then the buffer must not be read or handed on. Main thread only.
/// </summary>
public abstract class PendingPixels : IDisposable
{
    /// <summary>A read-back that was finished when it began.</summary>
    public static readonly PendingPixels Done = new DonePixels();

    /// <summary>Waits for the GPU if it has not finished yet and copies the pixels into the destination.</summary>
    public abstract void Complete();

    /// <summary>Gives up a read-back that is no longer wanted; the destination is left as it is.</summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    private sealed class DonePixels : PendingPixels
    {
        public override void Complete() { }

        public override void Dispose() { }
    }
}
