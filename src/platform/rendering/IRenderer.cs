using Velora.Platform.Runtime;

namespace Velora.Platform.Rendering;

/// <summary>
/// Draws the scene: every camera into its target, then the UI canvas into the window. What only some renderers
/// can do is its own interface: <see cref="IRenderTargetCopy"/>, <see cref="IRenderTargetReadback"/>,
/// <see cref="IScreenshotSource"/>.
/// </summary>
public interface IRenderer : IDisposable
{
    /// <summary>The largest texture side the device accepts; larger images are scaled down to fit.</summary>
    int MaxTextureSize { get; }

    /// <summary>Makes a texture from RGBA8 pixels, rows top first. Main thread only.</summary>
    Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba);

    RenderTarget CreateRenderTarget(string name, int width, int height);

    /// <summary>Makes another material shader available by name (replacing one of the same name); a renderer without shaders ignores it.</summary>
    void RegisterShader(ShaderProgram program) { }

    /// <summary>
    /// Runs <paramref name="work"/> on the main thread at the start of the next <see cref="Render"/>, before anything
    /// is drawn. A GL that draws on threads of its own goes on with the last frame while the frame's updates run, and
    /// a read-back then waits least; a renderer without such threads runs <paramref name="work"/> at once.
    /// </summary>
    void BeforeNextRender(Action work) => work();

    /// <summary>
    /// The size of the screen the UI is shown on, in pixels: the window's. A renderer without a screen of its own
    /// lays the UI out at the canvas's own size.
    /// </summary>
    System.Numerics.Vector2 ScreenSize => new(UIElement.CanvasWidth, UIElement.CanvasHeight);

    /// <summary>
    /// Where the 9:16 canvas sits on a screen of this size, in pixels from the top left: letterboxed in the middle,
    /// unless something drawn beside it (a panel) gives it another place.
    /// </summary>
    RectI CanvasArea(int screenWidth, int screenHeight) => Letterbox.Fit(screenWidth, screenHeight);

    /// <summary>Renders one frame of the scene.</summary>
    void Render(Scene scene);

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }
}
