/*
 * Lets request tests run without a window: CreateTexture records name, size and pixels in Textures
 * for later checks, and Render draws nothing.
 */
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Tests.Platform.Requests;

/// <summary>A renderer that only keeps the textures it was asked to make.</summary>
internal sealed class FakeRenderer(int maxTextureSize = 4096) : IRenderer
{
    public sealed record Made(string Name, int Width, int Height, byte[] Rgba);

    public int MaxTextureSize { get; } = maxTextureSize;
    public List<Made> Textures { get; } = [];
    public bool CloseRequested => false;

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Four bytes per pixel are required, so a 2 × 3 texture needs exactly 24.
        Assert.Equal(width * height * 4, rgba.Length);
        // A span cannot be stored in the record, so its bytes are copied.
        Textures.Add(new Made(name, width, height, rgba.ToArray()));
        return new Texture(name, width, height);
    }

    public RenderTarget CreateRenderTarget(string name, int width, int height) => new(name, width, height);
    public void Render(Scene scene) { }
    public void Dispose() { }
}
