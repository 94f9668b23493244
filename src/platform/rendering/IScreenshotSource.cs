namespace Velora.Platform.Rendering;

/// <summary>A renderer with a window picture to save.</summary>
public interface IScreenshotSource
{
    /// <summary>Writes the last rendered window frame as a PNG file.</summary>
    void SaveScreenshot(string path);
}
