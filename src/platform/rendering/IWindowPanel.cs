namespace Velora.Platform.Rendering;

/// <summary>
/// Something a windowed renderer draws beside the canvas: it says where the 9:16 canvas goes in the window, and
/// draws itself over the window frame after the canvas, so screenshots hold it too.
/// </summary>
public interface IWindowPanel
{
    /// <summary>The canvas's rectangle in window pixels from the top left.</summary>
    RectI PlaceCanvas(int windowWidth, int windowHeight);

    /// <summary>Draws in window pixels, origin at the top left, y down. Main thread, once per shown frame.</summary>
    void Draw(int windowWidth, int windowHeight);
}
