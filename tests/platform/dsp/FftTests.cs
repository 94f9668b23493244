/*
 * Checks the in-place Fft against a slow reference, across changes of size, and on lengths it must
 * refuse. DirectSum computes the transform from its definition in double precision, unscaled and
 * with a positive exponent, and Forward has to agree within a tolerance that grows with the size.
 * Forward overwrites its input, so the expected values are computed first.
 */
using Velora.Platform.Dsp;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Dsp;

public class FftTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(64)]
    [InlineData(2048)]
    public void Matches_a_direct_sum_with_a_positive_exponent_on_random_complex_input(int n)
    {
        // Seeding with the size gives each case the same numbers on every run.
        var random = new Random(n);
        var re = new float[n];
        var im = new float[n];
        for (var i = 0; i < n; i++) { re[i] = random.NextSingle() * 2 - 1; im[i] = random.NextSingle() * 2 - 1; }
        var (expectedRe, expectedIm) = DirectSum(re, im);

        new Fft().Forward(re, im);

        // Single-precision rounding grows about with log N; values here are of order √N.
        var tolerance = 1e-5 * Math.Sqrt(n) * (1 + Math.Log2(n));
        // For n = 2048 the tolerance is 1e-5 × 45.3 × 12, about 0.0054; for n = 1 it is 1e-5.
        for (var k = 0; k < n; k++)
        {
            Assert.True(Math.Abs(re[k] - expectedRe[k]) < tolerance, $"Re X[{k}] = {re[k]}, expected {expectedRe[k]}");
            Assert.True(Math.Abs(im[k] - expectedIm[k]) < tolerance, $"Im X[{k}] = {im[k]}, expected {expectedIm[k]}");
        }
    }

    [Fact]
    public void Reuses_one_instance_across_sizes_without_allocating_once_each_size_was_seen()
    {
        var fft = new Fft();
        float[] bigRe = new float[1024], bigIm = new float[1024], smallRe = new float[16], smallIm = new float[16];
        fft.Forward(bigRe, bigIm);
        fft.Forward(smallRe, smallIm);

        // An impulse at n = 1 transforms to e^{+2πik/N}; a stale plan of the other size would show here.
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            Array.Clear(smallRe);
            Array.Clear(smallIm);
            // Forward left its result in this array, so the impulse is set up afresh on each run.
            // Placed at 1 rather than 0 it also shows the sign: bin 4 must read +i, where a
            // negative exponent would give −i.
            smallRe[1] = 1;
            fft.Forward(smallRe, smallIm);
            fft.Forward(bigRe, bigIm);
        }));

        for (var k = 0; k < 16; k++)
        {
            Assert.Equal(Math.Cos(2 * Math.PI * k / 16), smallRe[k], 5);
            Assert.Equal(Math.Sin(2 * Math.PI * k / 16), smallIm[k], 5);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(1000, 1000)]
    [InlineData(8, 4)]   // parts of different lengths
    public void Rejects_a_length_that_is_not_a_power_of_two_or_parts_that_differ(int realLength, int imaginaryLength)
    {
        // Throws accepts exactly ArgumentException, not a type derived from it.
        Assert.Throws<ArgumentException>(() => new Fft().Forward(new float[realLength], new float[imaginaryLength]));
    }

    private static (double[] Re, double[] Im) DirectSum(float[] re, float[] im)
    {
        var n = re.Length;
        var outRe = new double[n];
        var outIm = new double[n];
        for (var k = 0; k < n; k++)
        {
            for (var t = 0; t < n; t++)
            {
                // Taking k·t modulo n keeps the angle within one turn, where sine and cosine are
                // most accurate. The product is formed as a long so that it can't overflow for
                // large n.
                var angle = 2 * Math.PI * ((long)k * t % n) / n;
                double c = Math.Cos(angle), s = Math.Sin(angle);
                outRe[k] += re[t] * c - im[t] * s;
                outIm[k] += re[t] * s + im[t] * c;
            }
        }
        return (outRe, outIm);
    }
}
