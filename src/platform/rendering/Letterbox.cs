namespace Velora.Platform.Rendering;

/// <summary>The largest rectangle of the canvas's 9:16 shape centred in a window, in window pixels from the top left.</summary>
public static class Letterbox
{
    public static RectI Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new RectI(0, 0, 0, 0);
        const double aspect = UIElement.CanvasWidth / UIElement.CanvasHeight;
        int width, height;
        if (windowWidth >= windowHeight * aspect)
        {
            height = windowHeight;
            width = Math.Min(windowWidth, (int)Math.Round(windowHeight * aspect));
        }
        else
        {
            width = windowWidth;
            height = Math.Min(windowHeight, (int)Math.Round(windowWidth / aspect));
        }
        return new RectI((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }
}
