namespace Velora.Platform.Rendering;

/// <summary>A renderer that draws real pictures and can hand a render target's pixels to the processor.</summary>
public interface IRenderTargetReadback
{
    /// <summary>
    /// Reads a render target back as RGBA8, rows bottom first (as the GPU stores them);
    /// <paramref name="rgba"/> holds exactly width × height × 4 bytes.
    /// </summary>
    void ReadPixels(RenderTarget target, Span<byte> rgba);
}
