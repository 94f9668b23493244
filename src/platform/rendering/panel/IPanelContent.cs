namespace Velora.Platform.Rendering.Panel;

/// <summary>What a panel shows: the host lays out the window and builds its widgets each shown frame.</summary>
public interface IPanelContent
{
    /// <summary>The canvas's rectangle in window pixels from the top left; the panel has the rest.</summary>
    RectI PlaceCanvas(int windowWidth, int windowHeight, float scale);

    /// <summary>Draws this frame's widgets and reacts to their input.</summary>
    void Build(PanelUi ui);

    /// <summary>Asked when the window's close button is pressed: false keeps it open, to ask the person first.</summary>
    bool MayClose() => true;

    /// <summary>True once the person chose to close after all.</summary>
    bool ClosingNow => false;
}

/// <summary>A rectangle in window pixels, from the top left.</summary>
public readonly record struct PanelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public PanelRect Inset(float by) => new(X + by, Y + by, Math.Max(0, Width - 2 * by), Math.Max(0, Height - 2 * by));
}

/// <summary>A picture loaded for the panel, with its size in pixels.</summary>
public sealed class PanelImage(Raylib_cs.Texture2D texture)
{
    internal Raylib_cs.Texture2D Texture { get; } = texture;
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}

/// <summary>The panel's colours and base sizes (at scale 1; the panel multiplies them by the window's scale).</summary>
public sealed record PanelStyle
{
    public Color Surface { get; init; } = new(0.086f, 0.086f, 0.11f);
    public Color Raised { get; init; } = new(0.14f, 0.14f, 0.176f);
    public Color Hover { get; init; } = new(0.196f, 0.196f, 0.243f);
    public Color Accent { get; init; } = new(0.91f, 0.29f, 0.5f);
    public Color Text { get; init; } = new(0.925f, 0.925f, 0.945f);
    public Color Muted { get; init; } = new(0.6f, 0.6f, 0.65f);
    public Color Error { get; init; } = new(1f, 0.54f, 0.54f);
    public Color ErrorBack { get; init; } = new(0.3f, 0.09f, 0.12f);
    public Color Good { get; init; } = new(0.49f, 0.88f, 0.63f);
    public float FontPixels { get; init; } = 16;
    public float Padding { get; init; } = 16;
    public float Spacing { get; init; } = 8;
    public float Rounding { get; init; } = 5;
}
