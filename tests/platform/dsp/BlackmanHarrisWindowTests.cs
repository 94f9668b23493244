using Velora.Platform.Dsp;

namespace Velora.Tests.Platform.Dsp;

public class BlackmanHarrisWindowTests
{
    [Fact]
    public void The_periodic_window_of_2048_has_its_coefficients_ends_peak_and_mean()
    {
        Assert.Equal([0.35875, 0.48829, 0.14128, 0.01168],
            new[] { BlackmanHarrisWindow.A0, BlackmanHarrisWindow.A1, BlackmanHarrisWindow.A2, BlackmanHarrisWindow.A3 });

        var w = BlackmanHarrisWindow.Create(2048);

        Assert.Equal(0.00006, w[0], 6);      // a0 − a1 + a2 − a3
        Assert.Equal(1.0, w[1024], 6);       // a0 + a1 + a2 + a3
        Assert.Equal(0.35875 - 0.14128, w[512], 6);   // quarter way: the odd cosines vanish
        // Periodic, not symmetric: w[n] = w[N − n], and the last sample is not the first again.
        for (var n = 1; n < 1024; n++) Assert.Equal(w[n], w[2048 - n]);
        Assert.NotEqual(w[0], w[2047]);
        Assert.Equal(0.35875, w.Average(v => (double)v), 6);
    }
}
