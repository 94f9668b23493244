/*
 * Hands textures and render targets to a NullRenderer and turns each Render call into the OnRender
 * callback, so a test can act at that moment.
 */
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Tests.Support;

/// <summary>A renderer that draws nothing and tells when it is asked to render.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly NullRenderer inner = new();

    public Action? OnRender { get; set; }
    public int MaxTextureSize => inner.MaxTextureSize;
    public bool CloseRequested => false;
    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba) => inner.CreateTexture(name, width, height, rgba);
    public RenderTarget CreateRenderTarget(string name, int width, int height) => inner.CreateRenderTarget(name, width, height);
    /// <summary>
    /// The scene is not passed on; without a callback the call does nothing.
    /// </summary>
    public void Render(Scene scene) => OnRender?.Invoke();
    public void Dispose() => inner.Dispose();
}
