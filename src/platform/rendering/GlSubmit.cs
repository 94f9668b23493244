namespace Velora.Platform.Rendering;

/// <summary>
/// Hands what has been drawn to the GL now (glFlush) instead of when the next drawing or read needs it. A software
/// GL keeps a frame's drawing queued until then, so without this it draws the frame only once the next one starts.
/// </summary>
internal sealed unsafe class GlSubmit
{
    private readonly delegate* unmanaged<void> flush;

    private GlSubmit(nint flush) => this.flush = (delegate* unmanaged<void>)flush;

    /// <summary>The submitter for the current GL context, or null when glFlush cannot be found.</summary>
    public static GlSubmit? TryCreate() => GlEntryPoints.Find("glFlush") is var address and not 0 ? new GlSubmit(address) : null;

    public void Flush() => flush();
}
