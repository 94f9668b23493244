using Velora.Platform.Runtime;

namespace Velora.Platform.Rendering;

/// <summary>Draws the scene: every camera into its target, then the UI canvas into the window.</summary>
public interface IRenderer : IDisposable
{
    /// <summary>The largest texture side the device accepts; larger images are scaled down to fit.</summary>
    int MaxTextureSize { get; }

    /// <summary>Makes a texture from RGBA8 pixels, rows top first. Main thread only.</summary>
    Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba);

    RenderTarget CreateRenderTarget(string name, int width, int height);

    /// <summary>Renders one frame of the scene.</summary>
    void Render(Scene scene);

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Writes the last rendered window frame as a PNG file.</summary>
    void SaveScreenshot(string path);
}
