using System.Numerics;
using Raylib_cs;
using Velora.Platform.Logging;
using Velora.Platform.Rendering.Text;
using Velora.Platform.UI;

namespace Velora.Platform.Rendering.Panel;

/// <summary>
/// A panel of widgets of our own in the raylib window: each shown frame it reads the window's input as one
/// <see cref="PanelInputFrame"/>, builds the content's widgets on a <see cref="PanelUi"/> that draws with raylib,
/// and keeps what lasts between frames. It follows the window's scale while it runs, baking the fonts again when
/// the scale changes. Set it as the renderer's <see cref="RaylibRenderer.Panel"/>; main thread only.
/// </summary>
public sealed class RaylibPanel : IWindowPanel, IDisposable
{
    private readonly IPanelContent content;
    private readonly ILog log;
    private readonly RaylibPanelPainter painter;
    private readonly RaylibClipboard clipboard = new();
    private readonly RaylibPanelInput input = new(X11RawButtons.Open());
    private readonly Dictionary<string, (PanelImage? Image, DateTime Written)> images = new(StringComparer.Ordinal);
    private string? lastFault;
    private bool disposed;

    /// <param name="fallbackFontPath">A font for the characters the main one lacks (CJK), or null.</param>
    /// <param name="shaper">What sets the texts the baked fonts cannot (see <see cref="PanelShaping"/>), or null to draw them glyph by glyph.</param>
    public RaylibPanel(string fontPath, string? fallbackFontPath, IPanelContent content, ILog log, PanelStyle? style = null, ITextRasterizer? shaper = null)
    {
        this.content = content;
        this.log = log;
        Style = style ?? new PanelStyle();
        Scale = WindowScale();
        painter = new RaylibPanelPainter(fontPath, fallbackFontPath, (int)MathF.Round(Style.FontPixels * Scale), shaper, log);
    }

    public PanelStyle Style { get; }

    /// <summary>The window's scale now; see <see cref="PanelScale.For"/>.</summary>
    public float Scale { get; private set; }

    public PanelState State { get; } = new();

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

    public RectI PlaceCanvas(int windowWidth, int windowHeight)
    {
        // The canvas is placed first in a frame, so the scale is taken here: a DPI change (the window moved to
        // another monitor, the desktop's scale set anew) shows in the same frame's layout.
        Scale = WindowScale();
        return content.PlaceCanvas(windowWidth, windowHeight, Scale);
    }

    public bool MayClose() => content.MayClose();

    public bool ClosingNow => content.ClosingNow;

    public void Draw(int windowWidth, int windowHeight)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var ui = new PanelUi(State, input.Read(), painter, clipboard, Style, Scale, windowWidth, windowHeight, Image);
        try
        {
            content.Build(ui);
            ui.EndFrame();
        }
        catch (Exception e)
        {
            // A fault in the panel must not stop the preview or lose the composition; it is logged once.
            painter.ResetClips();
            if (e.Message != lastFault) log.Error($"The panel failed to draw: {e.GetType().Name}: {e.Message}");
            lastFault = e.Message;
        }
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var (image, _) in images.Values)
            if (image != null) Raylib.UnloadTexture(image.Texture);
        painter.Dispose();
        input.Dispose();
    }

    /// <summary>A picture file as a texture; loaded once, and again when the file is rewritten. Null when unreadable.</summary>
    private PanelImage? Image(string path)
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

    private static float WindowScale()
    {
        var (width, height) = MonitorSize();
        return PanelScale.For(Raylib.GetWindowScaleDPI().X, width, height);
    }
}
