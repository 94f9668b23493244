namespace Velora.Platform.Rendering.Panel;

/// <summary>How much larger than at 96 dpi on a 1080p screen the panel is drawn.</summary>
public static class PanelScale
{
    /// <summary>
    /// The system's DPI scale, or the monitor's size against 1920 × 1080 when that is larger (X servers often
    /// report 96 dpi on a 4K screen), in quarter steps from 1 to 3. The smaller of the two sides decides, so a
    /// portrait monitor does not get a panel too wide for it. Readings that are no number count as 1.
    /// </summary>
    public static float For(float dpiScale, int monitorWidth, int monitorHeight)
    {
        var bySize = monitorWidth > 0 && monitorHeight > 0 ? Math.Min(monitorWidth / 1920f, monitorHeight / 1080f) : 1;
        var scale = Math.Clamp(Math.Max(float.IsFinite(dpiScale) ? dpiScale : 1, bySize), 1, 3);
        return MathF.Round(scale * 4) / 4;
    }
}
