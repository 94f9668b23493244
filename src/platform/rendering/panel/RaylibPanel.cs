using System.Numerics;
using Raylib_cs;
using Velora.Platform.Logging;

namespace Velora.Platform.Rendering.Panel;

/// <summary>
/// A panel of widgets of our own in the raylib window: one font from a TTF file baked at the window's scale,
/// pictures as textures, and the input state that lasts between frames (a press in progress, the focused text
/// field, scroll offsets). Set it as the renderer's <see cref="RaylibRenderer.Panel"/>; main thread only.
/// </summary>
public sealed class RaylibPanel : IWindowPanel, IDisposable
{
    private readonly IPanelContent content;
    private readonly ILog log;
    private readonly Dictionary<string, (PanelImage? Image, DateTime Written)> images = new(StringComparer.Ordinal);
    private string? lastFault;
    private bool disposed;

    public RaylibPanel(string fontPath, IPanelContent content, ILog log, PanelStyle? style = null)
    {
        this.content = content;
        this.log = log;
        Style = style ?? new PanelStyle();
        Scale = WindowScale();
        FontPixels = MathF.Round(Style.FontPixels * Scale);
        Font = LoadFont(fontPath, (int)FontPixels, log);
    }

    public PanelStyle Style { get; }

    /// <summary>
    /// The window's scale: the system's DPI scale, or the monitor's size against 1920 × 1080 when that is larger
    /// (X servers often report 96 dpi on a 4K screen), in quarter steps from 1 to 3. The smaller of the two sides
    /// decides, so a portrait monitor does not get a panel too wide for it.
    /// </summary>
    public float Scale { get; }

    internal float FontPixels { get; }
    internal Font Font { get; }
    internal PanelInput Input { get; } = new();

    /// <summary>The size of the monitor the window is on, in pixels.</summary>
    public static (int Width, int Height) MonitorSize()
    {
        var monitor = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>Resizes the window, within the monitor, and centres it there.</summary>
    public static void SizeWindow(int width, int height)
    {
        var (mw, mh) = MonitorSize();
        if (mw > 0 && mh > 0)
        {
            width = Math.Min(width, mw);
            height = Math.Min(height, mh);
        }
        Raylib.SetWindowSize(width, height);
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition((mw - width) / 2, (mh - height) / 2);
    }

    /// <summary>The window's title as the desktop shows it.</summary>
    public static void SetTitle(string title) => Raylib.SetWindowTitle(title);

    public RectI PlaceCanvas(int windowWidth, int windowHeight) => content.PlaceCanvas(windowWidth, windowHeight, Scale);

    public void Draw(int windowWidth, int windowHeight)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Input.BeginFrame();
        var ui = new PanelUi(this, windowWidth, windowHeight, Raylib.IsFileDropped() ? Raylib.GetDroppedFiles() : []);
        try
        {
            content.Build(ui);
            ui.EndFrame();
        }
        catch (Exception e)
        {
            // A fault in the panel must not stop the preview or lose the composition; it is logged once.
            Raylib.EndScissorMode();
            if (e.Message != lastFault) log.Error($"The panel failed to draw: {e.GetType().Name}: {e.Message}");
            lastFault = e.Message;
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A picture file as a texture; loaded once, and again when the file is rewritten. Null when unreadable.</summary>
    internal PanelImage? Image(string path)
    {
        var written = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        if (images.TryGetValue(path, out var known) && known.Written == written) return known.Image;
        if (known.Image is { } old) Raylib.UnloadTexture(old.Texture);
        PanelImage? image = null;
        if (written != DateTime.MinValue)
        {
            var texture = Raylib.LoadTexture(path);
            if (texture.Id == 0) log.Warn($"The panel could not show the picture {path}.");
            else
            {
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                image = new PanelImage(texture);
            }
        }
        images[path] = (image, written);
        return image;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var (image, _) in images.Values)
            if (image != null) Raylib.UnloadTexture(image.Texture);
        Raylib.UnloadFont(Font);
    }

    private static float WindowScale()
    {
        var dpi = Raylib.GetWindowScaleDPI().X;
        var (width, height) = MonitorSize();
        var bySize = width > 0 && height > 0 ? Math.Min(width / 1920f, height / 1080f) : 1;
        var scale = Math.Clamp(Math.Max(float.IsFinite(dpi) ? dpi : 1, bySize), 1, 3);
        return MathF.Round(scale * 4) / 4;
    }

    /// <summary>Latin letters with their accents, and the few signs the panel writes (… · – — ×).</summary>
    private static Font LoadFont(string path, int pixels, ILog log)
    {
        int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(0xA0, 0x17F - 0xA0 + 1), 0x2026, 0x00B7, 0x2013, 0x2014, 0x00D7, 0x2190, 0x2192];
        var font = File.Exists(path) ? Raylib.LoadFontEx(path, pixels, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        if (!File.Exists(path)) log.Error($"The panel's font {path} is missing; raylib's own font is used.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }
}
