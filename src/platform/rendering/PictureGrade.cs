using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Velora.Platform.Rendering;

/// <summary>
/// The picture shader's grade (<see cref="PictureShader"/>) worked on the processor over blue-first pixels, for a
/// graded copy of the picture that the software GL then draws on its fast path. Each colour becomes
/// P × colour + Q × grey, clamped, with P and Q from the amount; alpha is kept. Fixed point, 16 bits a channel: at
/// most one step from the shader's result. With AVX2 a 1080×1920 picture takes about a millisecond.
/// </summary>
public static class PictureGrade
{
    // Rec.709 luma in 1/256, summing to 256, in the byte order of a blue-first pixel.
    private const short WeightBlue = 19, WeightGreen = 183, WeightRed = 54;
    // The factors in 1/1024; against a channel shifted up by 7 the high half of a product is twice channel × factor.
    private const float FactorScale = 1024;

    /// <summary>Writes <paramref name="bgra"/> graded by <paramref name="amount"/> into <paramref name="graded"/>.</summary>
    public static void Apply(ReadOnlySpan<byte> bgra, Span<byte> graded, float amount)
    {
        if (graded.Length < bgra.Length) throw new ArgumentException("The graded pixels are fewer than the picture's.", nameof(graded));
        var (colour, grey) = Factors(amount);
        short p = (short)MathF.Round(colour * FactorScale), q = (short)MathF.Round(grey * FactorScale);
        var i = 0;
        if (Avx2.IsSupported) i = Vectors(bgra, graded, p, q);
        for (; i + 4 <= bgra.Length; i += 4)
        {
            var sum = WeightBlue * bgra[i] + WeightGreen * bgra[i + 1] + WeightRed * bgra[i + 2];
            var g7 = sum >> 1;
            for (var c = 0; c < 3; c++)
            {
                var t = (bgra[i + c] << 7) * p >> 16;
                t += g7 * q >> 16;
                graded[i + c] = (byte)Math.Clamp((t + 1) >> 1, 0, 255);
            }
            graded[i + 3] = bgra[i + 3];
        }
    }

    /// <summary>The factors of the colour and of its grey for <paramref name="amount"/>, as the shader defines them.</summary>
    public static (float Colour, float Grey) Factors(float amount)
    {
        amount = Math.Clamp(float.IsNaN(amount) ? 0 : amount, -1f, 1f);
        if (amount >= 0) return (1 - amount, amount);
        var flash = -amount;
        var saturation = 1 + 0.6f * flash;
        var brightness = 1 + 0.35f * flash;
        return (brightness * saturation, brightness * (1 - saturation));
    }

    private static int Vectors(ReadOnlySpan<byte> bgra, Span<byte> graded, short p, short q)
    {
        var weights = Vector256.Create(WeightBlue, WeightGreen, WeightRed, 0, WeightBlue, WeightGreen, WeightRed, 0,
            WeightBlue, WeightGreen, WeightRed, 0, WeightBlue, WeightGreen, WeightRed, 0);
        var colour = Vector256.Create(p, p, p, (short)FactorScale, p, p, p, (short)FactorScale, p, p, p, (short)FactorScale, p, p, p, (short)FactorScale);
        var grey = Vector256.Create(q, q, q, 0, q, q, q, 0, q, q, q, 0, q, q, q, 0);
        // Within each pixel's four 16-bit lanes: first swap neighbours, then the two halves, so every lane holds the sum.
        var neighbours = Vector256.Create((byte)2, 3, 0, 1, 6, 7, 4, 5, 10, 11, 8, 9, 14, 15, 12, 13, 2, 3, 0, 1, 6, 7, 4, 5, 10, 11, 8, 9, 14, 15, 12, 13);
        var halves = Vector256.Create((byte)4, 5, 6, 7, 0, 1, 2, 3, 12, 13, 14, 15, 8, 9, 10, 11, 4, 5, 6, 7, 0, 1, 2, 3, 12, 13, 14, 15, 8, 9, 10, 11);
        var i = 0;
        for (; i + 32 <= bgra.Length; i += 32)
        {
            var pixels = Vector256.Create(bgra.Slice(i, 32));
            var low = Grade(Avx2.UnpackLow(pixels, Vector256<byte>.Zero).AsInt16(), weights, colour, grey, neighbours, halves);
            var high = Grade(Avx2.UnpackHigh(pixels, Vector256<byte>.Zero).AsInt16(), weights, colour, grey, neighbours, halves);
            // Unpacking and packing both work within each 128-bit half, so the pixels come back in their order.
            Avx2.PackUnsignedSaturate(low, high).CopyTo(graded.Slice(i, 32));
        }
        return i;
    }

    private static Vector256<short> Grade(Vector256<short> channels, Vector256<short> weights, Vector256<short> colour, Vector256<short> grey,
        Vector256<byte> neighbours, Vector256<byte> halves)
    {
        // The weighted sum reaches 65280: it wraps as a signed value but is right as an unsigned one.
        var weighted = Avx2.MultiplyLow(channels, weights);
        var pairs = Avx2.Add(weighted, Avx2.Shuffle(weighted.AsByte(), neighbours).AsInt16());
        var sum = Avx2.Add(pairs, Avx2.Shuffle(pairs.AsByte(), halves).AsInt16());
        var g7 = Avx2.ShiftRightLogical(sum.AsUInt16(), 1).AsInt16();
        var t = Avx2.Add(Avx2.MultiplyHigh(Avx2.ShiftLeftLogical(channels, 7), colour), Avx2.MultiplyHigh(g7, grey));
        return Avx2.ShiftRightArithmetic(Avx2.Add(t, Vector256<short>.One), 1);
    }
}
