namespace Velora.Platform.Dsp;

/// <summary>
/// The periodic 4-term Blackman-Harris window: w[n] = a0 − a1·cos(2πn/N) + a2·cos(4πn/N) − a3·cos(6πn/N).
/// Its side lobes lie about 92 dB down, so a loud tone does not smear across the spectrum; its mean is a0.
/// </summary>
public static class BlackmanHarrisWindow
{
    public const double A0 = 0.35875;
    public const double A1 = 0.48829;
    public const double A2 = 0.14128;
    public const double A3 = 0.01168;

    /// <summary>The window of length <paramref name="length"/>, periodic (as for spectral analysis, not filter design).</summary>
    public static float[] Create(int length)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 1);
        var w = new float[length];
        for (var n = 0; n < length; n++)
        {
            var x = 2 * Math.PI * n / length;
            w[n] = (float)(A0 - A1 * Math.Cos(x) + A2 * Math.Cos(2 * x) - A3 * Math.Cos(3 * x));
        }
        return w;
    }
}
