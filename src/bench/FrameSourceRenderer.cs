using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Bench;

/// <summary>A renderer that draws nothing: reading back any render target yields the source's next frame, so a recorder encodes only that.</summary>
public sealed class FrameSourceRenderer(IFrameSource source) : IRenderer, IRenderTargetReadback
{
    public int MaxTextureSize => 16384;
    public bool CloseRequested => false;

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba) =>
        throw new NotSupportedException("The frame source renderer has no textures.");

    public RenderTarget CreateRenderTarget(string name, int width, int height)
    {
        if (width != source.Width || height != source.Height)
            throw new ArgumentException($"The frames are {source.Width}×{source.Height}, not {width}×{height}.");
        return new RenderTarget(name, width, height);
    }

    public void Render(Scene scene) { }

    public void ReadPixels(RenderTarget target, Span<byte> rgba) => source.Next(rgba);

    public void Dispose() { }
}
