using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Rendering;

public class OpacityTests
{
    // 37 pixels: whole vectors and a tail, whatever the machine's vector width.
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(17, false)]
    [InlineData(36, false)]
    public void Only_full_alpha_everywhere_is_opaque(int translucentPixel, bool opaque)
    {
        var rgba = Enumerable.Repeat((byte)255, 37 * 4).ToArray();
        if (translucentPixel >= 0) rgba[translucentPixel * 4 + 3] = 254;
        Assert.Equal(opaque, Opacity.AllOpaque(rgba));
    }
}
