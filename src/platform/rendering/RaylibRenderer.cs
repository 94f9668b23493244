using System.Numerics;
using Raylib_cs;
using Velora.Platform.Logging;
using Velora.Platform.Runtime;

namespace Velora.Platform.Rendering;

/// <summary>
/// Draws with raylib (OpenGL 3.3) into one resizable window. Each frame: every camera renders its layers into its
/// target (world units, y up, centred on the camera); then the UI canvas is drawn letterboxed at 9:16 into a
/// window-sized target that is shown and kept for screenshots. Raylib allows one window per process; every call
/// must come from the thread that made the renderer.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IRenderTargetCopy, IRenderTargetReadback, IScreenshotSource
{
    private const int FallbackMaxTextureSize = 4096;
    private static readonly Raylib_cs.Color Surround = new(10, 10, 12, 255);

    private readonly ILog log;
    private readonly RenderQueue queue = new();
    private readonly RaylibTextures textures;
    private readonly RaylibShaders shaders;
    private readonly RaylibQuadBatch batch;
    private readonly RaylibFont font;
    private readonly RaylibUIContext ui;
    private readonly RaylibSoftLayer softLayer;
    private readonly RaylibGradedTextures graded;
    private readonly bool blueFirst;
    private readonly GlReadback? readback;
    private readonly GlSubmit? submit;
    private readonly List<Action> beforeRender = [];
    private RenderTexture2D windowFrame;
    private int presentEvery;
    private long framesRendered;
    private bool frameRendered;
    private bool windowStale;
    private bool disposed;

    /// <param name="fontPath">The shipped TTF for text (assets/fonts/DejaVuSans.ttf beside the program).</param>
    public RaylibRenderer(string fontPath, ILog log, RaylibWindowOptions? options = null)
    {
        options ??= new RaylibWindowOptions();
        PresentEvery = options.PresentEvery;
        this.log = log;
        if (Raylib.IsWindowReady()) throw new InvalidOperationException("A raylib window is already open; there can be one per process.");

        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"Could not open a {options.Width}×{options.Height} OpenGL window (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}').");
        Raylib.SetWindowMinSize(90, 160);
        if (options.IconPath is { } icon) SetIcon(icon);
        // Closing is the window's button (or the host's command), not a stray Escape.
        Raylib.SetExitKey(KeyboardKey.Null);

        MaxTextureSize = GlLimits.MaxTextureSize(FallbackMaxTextureSize);
        var bgra = GlBgraTextures.TryCreate();
        blueFirst = bgra != null;
        textures = new RaylibTextures(MaxTextureSize, bgra);
        shaders = new RaylibShaders(log);
        softLayer = new RaylibSoftLayer(bgra, shaders);
        graded = new RaylibGradedTextures(bgra);
        batch = new RaylibQuadBatch(shaders, graded);
        font = new RaylibFont(fontPath, log);
        ui = new RaylibUIContext(batch, font);
        readback = GlReadback.TryCreate();
        submit = GlSubmit.TryCreate();
        log.Info($"Renderer: raylib window {options.Width}×{options.Height}, max texture {MaxTextureSize}.");
    }

    public int MaxTextureSize { get; }

    private void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            log.Warn($"The window's icon {path} is missing; the window manager's own is shown.");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width == 0)
        {
            log.Warn($"The window's icon {path} cannot be read; the window manager's own is shown.");
            return;
        }
        // GLFW takes the icon as RGBA bytes.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The window shows every this many rendered frames (see <see cref="RaylibWindowOptions.PresentEvery"/>).</summary>
    public int PresentEvery
    {
        get => presentEvery;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            presentEvery = value;
        }
    }

    /// <summary>The close button was pressed and the panel lets the window close, or the panel itself closes it.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose() && (Panel?.MayClose() ?? true) || Panel?.ClosingNow == true;

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Drawn beside the canvas and placing it; none shows the canvas alone, letterboxed.</summary>
    public IWindowPanel? Panel { get; set; }

    /// <summary>The panel's place for the canvas when there is a panel, else the centred letterbox.</summary>
    public RectI CanvasArea(int screenWidth, int screenHeight) => Panel?.PlaceCanvas(screenWidth, screenHeight) ?? Letterbox.Fit(screenWidth, screenHeight);

    /// <summary>What the last frame drew.</summary>
    public RenderStats LastFrame { get; private set; }

    public void RegisterShader(ShaderProgram program) => shaders.Register(program);

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba) => textures.Create(name, width, height, rgba);

    public RenderTarget CreateRenderTarget(string name, int width, int height) => textures.CreateTarget(name, width, height);

    /// <summary>
    /// Runs <paramref name="work"/> when the next <see cref="Render"/> starts, before it draws: after the frame's
    /// updates, during which the GL went on drawing the last frame (see <see cref="IRenderer.BeforeNextRender"/>).
    /// </summary>
    public void BeforeNextRender(Action work) => beforeRender.Add(work);

    public void Render(Scene scene)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        RunBeforeRender();
        graded.Refresh();
        batch.ResetCounts();
        queue.Gather(scene, ScreenSize);
        var cameras = 0;
        foreach (var camera in queue.Cameras)
            if (RenderCamera(camera)) cameras++;
        windowStale = ++framesRendered % presentEvery != 0;
        if (!windowStale) DrawWindow();
        else
        {
            // Showing the window hands the frame over; a frame not shown is handed over here, so the software GL
            // draws it while the next frame's updates run rather than once the next frame draws or reads.
            Rlgl.DrawRenderBatchActive();
            submit?.Flush();
        }
        LastFrame = new RenderStats(cameras, batch.Quads, batch.Batches, queue.UIElements.Count, batch.SpritePixels);
    }

    public void SaveScreenshot(string path)
    {
        if (windowStale)
        {
            DrawWindow();   // the last frame was not shown yet; the UI it gathered is still queued
            windowStale = false;
        }
        if (!frameRendered) throw new InvalidOperationException("No frame has been rendered yet.");
        var frame = windowFrame.Texture;
        var pixels = new byte[frame.Width * frame.Height * 4];
        RaylibTextures.ReadBack(frame, pixels);
        PngFile.Write(path, frame.Width, frame.Height, pixels, bottomRowFirst: true);
    }

    public void CopyRenderTarget(RenderTarget source, RenderTarget destination)
    {
        var from = textures.TargetOf(source);
        var to = textures.TargetOf(destination);
        Raylib.BeginTextureMode(to);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, 1, 0, 1, -10, 10));
        Raylib.BeginShaderMode(shaders.Get(Material.DefaultShader).Shader);
        Rlgl.DisableColorBlend();
        // Both targets hold their picture bottom row first, so texture and target rows run the same way.
        RaylibQuadBatch.Emit(from.Texture.Id, new Quad(
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1),
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)), Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Targets of one size swap their storage: nothing is drawn or copied. A software GL draws a full-screen copy
    /// at about the cost of a layer of the scene, and a blit would wait for the camera to finish drawing.
    /// </summary>
    public void MoveRenderTarget(RenderTarget source, RenderTarget destination)
    {
        if (source.Width == destination.Width && source.Height == destination.Height) textures.SwapStorage(source, destination);
        else CopyRenderTarget(source, destination);
    }

    public void ReadPixels(RenderTarget target, Span<byte> rgba)
    {
        if (readback is null)
        {
            textures.Read(target, rgba);
            return;
        }
        var gpu = textures.TargetOf(target);
        Rlgl.DrawRenderBatchActive();
        readback.Read(gpu.Id, gpu.Texture.Width, gpu.Texture.Height, rgba, blueFirst);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        textures.Dispose();
        softLayer.Dispose();
        graded.Dispose();
        shaders.Dispose();
        font.Dispose();
        if (frameRendered) Raylib.UnloadRenderTexture(windowFrame);
        Raylib.CloseWindow();
    }

    private void RunBeforeRender()
    {
        // Work queued by this work waits for the next frame.
        var due = beforeRender.Count;
        for (var i = 0; i < due; i++) beforeRender[i]();
        beforeRender.RemoveRange(0, due);
    }

    private bool RenderCamera(Camera camera)
    {
        if (!textures.TryGetTarget(camera.TargetTexture!, out var target)) return false;
        Raylib.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToRaylib(camera.Background));
        var centre = camera.Transform.Position;
        var halfHeight = camera.OrthographicSize;
        var halfWidth = halfHeight * target.Texture.Width / target.Texture.Height;
        var worldView = OrthoView.Around(new Vector2(centre.X, centre.Y), halfWidth, halfHeight);
        var projection = Raymath.MatrixOrtho(centre.X - halfWidth, centre.X + halfWidth, centre.Y - halfHeight, centre.Y + halfHeight, -10, 10);
        Rlgl.SetMatrixProjection(projection);
        var view = new Runtime.RectangleArea(new Vector2(centre.X, centre.Y), new Vector2(halfWidth * 2, halfHeight * 2));
        batch.PixelsPerUnit = target.Texture.Height / (2 * halfHeight);
        batch.Begin();
        var soft = false;
        Runtime.RectangleArea? clip = null;
        foreach (var drawable in queue.DrawablesFor(camera))
        {
            var wanted = drawable.ClipArea;
            if (drawable.SoftLayer != soft || wanted != clip)
            {
                batch.End();
                if (drawable.SoftLayer != soft)
                {
                    // The soft layer is laid over the target whole: what it holds was cut as it was drawn.
                    Cut(null, view, 0, 0);
                    if (soft) softLayer.End(target, projection);
                    else softLayer.Begin(target, worldView, projection);
                    soft = !soft;
                    batch.Coverage = soft ? softLayer.Coverage : null;
                }
                clip = wanted;
                var size = soft ? softLayer.SizeFor(target) : (target.Texture.Width, target.Texture.Height);
                Cut(clip, view, size.Item1, size.Item2);
                batch.PixelsPerUnit = size.Item2 / (2 * halfHeight);
                batch.Begin();
            }
            drawable.Draw(batch);
        }
        batch.End();
        Cut(null, view, 0, 0);
        batch.Coverage = null;
        if (soft) softLayer.End(target, projection);
        Raylib.EndTextureMode();
        return true;
    }

    /// <summary>
    /// Lets draws reach only the pixels of <paramref name="clip"/> (world space) within <paramref name="view"/>,
    /// in a framebuffer of <paramref name="width"/> × <paramref name="height"/> whose rows run up as the world's y
    /// does; no clip lets them reach everywhere.
    /// </summary>
    private static void Cut(Runtime.RectangleArea? clip, Runtime.RectangleArea view, int width, int height)
    {
        if (clip is not { } area)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var low = (area.Min - view.Min) / view.Size;
        var high = (area.Max - view.Min) / view.Size;
        var x0 = Math.Clamp((int)MathF.Round(low.X * width), 0, width);
        var y0 = Math.Clamp((int)MathF.Round(low.Y * height), 0, height);
        var x1 = Math.Clamp((int)MathF.Round(high.X * width), x0, width);
        var y1 = Math.Clamp((int)MathF.Round(high.Y * height), y0, height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
    }

    private void DrawWindow()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0)
        {
            FitWindowFrame(width, height);
            Raylib.BeginTextureMode(windowFrame);
            Rlgl.DisableBackfaceCulling();
            Raylib.ClearBackground(Surround);
            // The overlay's world is the screen in pixels from the bottom left; only the letterbox is drawn into.
            var view = CanvasArea(width, height);
            var bottom = height - view.Y - view.Height;
            Rlgl.Viewport(view.X, bottom, view.Width, view.Height);
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(view.X, view.X + view.Width, bottom, bottom + view.Height, -10, 10));
            batch.Begin();
            foreach (var element in queue.UIElements) element.DrawUI(ui);
            batch.End();
            if (Panel != null)
            {
                Rlgl.Viewport(0, 0, width, height);
                Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, -1, 1));
                Panel.Draw(width, height);
            }
            Raylib.EndTextureMode();
            frameRendered = true;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Surround);
        if (frameRendered)
        {
            var frame = windowFrame.Texture;
            // The frame is stored bottom row first; a negative source height shows it upright.
            Raylib.DrawTexturePro(frame, new Rectangle(0, 0, frame.Width, -frame.Height), new Rectangle(0, 0, frame.Width, frame.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
    }

    private void FitWindowFrame(int width, int height)
    {
        if (frameRendered && windowFrame.Texture.Width == width && windowFrame.Texture.Height == height) return;
        if (frameRendered) Raylib.UnloadRenderTexture(windowFrame);
        frameRendered = false;
        // Red first: raylib's own shader, which the panel draws with and which shows the frame, declares its inputs in
        // the order the software GL's fast path mistakes (see SpriteShader), so it must not take that path.
        windowFrame = RaylibTextures.LoadColourTarget(width, height, bgra: null)
            ?? throw new InvalidOperationException($"Could not make the {width}×{height} window frame.");
    }

    private static Raylib_cs.Color ToRaylib(Color c) =>
        new(RaylibQuadBatch.ToByte(c.R), RaylibQuadBatch.ToByte(c.G), RaylibQuadBatch.ToByte(c.B), RaylibQuadBatch.ToByte(c.A));
}
