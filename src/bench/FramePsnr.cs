namespace Velora.Bench;

/// <summary>PSNR in dB of two RGBA frames over their colour channels; infinite for identical frames.</summary>
public static class FramePsnr
{
    public static double Of(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        if (a.Length != b.Length) throw new ArgumentException("The frames differ in size.");
        long squares = 0, samples = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (i % 4 == 3) continue;
            var d = a[i] - b[i];
            squares += d * d;
            samples++;
        }
        return squares == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255 * samples / squares);
    }
}
