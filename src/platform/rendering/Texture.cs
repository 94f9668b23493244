namespace Velora.Platform.Rendering;

/// <summary>An image the renderer can draw; its GPU side (if any) belongs to the renderer that made it.</summary>
public class Texture(string name, int width, int height) : IDisposable
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;

    private int? pictureWidth, pictureHeight;

    /// <summary>
    /// The width of the picture this was decoded from, in the picture's own pixels: above <see cref="Width"/> when
    /// a picture larger than anything the view can show was decoded smaller. Sizes meant to follow the picture's
    /// own resolution are computed from it.
    /// </summary>
    public int PictureWidth { get => pictureWidth ?? Width; internal set => pictureWidth = value; }

    /// <summary>The height of the picture this was decoded from; see <see cref="PictureWidth"/>.</summary>
    public int PictureHeight { get => pictureHeight ?? Height; internal set => pictureHeight = value; }

    /// <summary>Every pixel has full alpha (a photo, say), so drawing it untinted covers what lies below.</summary>
    public bool IsOpaque { get; init; }

    private VisibleArea? visible;

    /// <summary>Where its pixels that show lie; all of it when they were not looked at (a render target's).</summary>
    public VisibleArea Visible { get => visible ?? VisibleArea.Whole(Width, Height); init => visible = value; }

    /// <summary>The backend's own handle; the null renderer keeps the RGBA pixels here.</summary>
    public object? Native { get; set; }

    public bool IsDisposed { get; private set; }

    public Action<Texture>? OnDispose { get; set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        OnDispose?.Invoke(this);
        GC.SuppressFinalize(this);
    }
}

/// <summary>An off-screen texture that cameras render into.</summary>
public sealed class RenderTarget(string name, int width, int height) : Texture(name, width, height);
