using Velora.Platform.Rendering.Panel;

namespace Velora.Tests.Platform.Rendering.Panel;

/// <summary>The panel's scale from the window's DPI and the monitor, and the sizes that follow it while running.</summary>
public class PanelScaleTests
{
    [Theory]
    [InlineData(1f, 1920, 1080, 1f)]
    [InlineData(2f, 1920, 1080, 2f)]
    [InlineData(1f, 3840, 2160, 2f)]      // 96 dpi reported on a 4K screen
    [InlineData(1f, 2160, 3840, 1f)]      // portrait 4K: its width (1.125) decides, not its height
    [InlineData(1.1f, 1920, 1080, 1f)]    // quarter steps
    [InlineData(5f, 1920, 1080, 3f)]
    [InlineData(float.NaN, 0, 0, 1f)]     // no monitor, no reading
    public void The_scale_is_the_larger_of_the_DPI_and_the_monitor_size_in_quarter_steps(float dpi, int width, int height, float scale) =>
        Assert.Equal(scale, PanelScale.For(dpi, width, height));

    [Fact]
    public void A_new_scale_between_frames_resizes_the_font_and_the_controls()
    {
        var panel = new PanelHarness();
        var small = panel.Frame(_ => { });
        var (font, control) = (small.FontSize, small.ControlHeight);
        panel.Scale = 2;
        var large = panel.Frame(_ => { });
        Assert.Equal(2 * font, large.FontSize);
        Assert.Equal(2 * control, large.ControlHeight);
        Assert.Equal(2 * font, panel.Painter.FontPixels);
    }
}
