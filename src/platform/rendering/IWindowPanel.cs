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

    /// <summary>Asked when the window's close button is pressed: false keeps the window open (the panel asks first).</summary>
    bool MayClose() => true;

    /// <summary>The panel's own request to close the window, once its question was answered.</summary>
    bool ClosingNow => false;
}
