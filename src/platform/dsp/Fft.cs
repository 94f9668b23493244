namespace Velora.Platform.Dsp;

/// <summary>
/// In-place radix-2 complex FFT on separate real and imaginary spans, unscaled, with a positive exponent:
/// X[k] = Σ x[n]·e^{+2πi·kn/N}. Twiddles and the bit-reversal order are worked out once per size and kept by this
/// instance, so after the first call of a size a transform allocates nothing. Not thread-safe: one instance per user.
/// </summary>
public sealed class Fft
{
    private readonly Dictionary<int, Plan> plans = [];

    /// <summary>Transforms <paramref name="real"/> and <paramref name="imaginary"/> in place; both hold the same power-of-two count.</summary>
    public void Forward(Span<float> real, Span<float> imaginary)
    {
        var n = real.Length;
        if (imaginary.Length != n)
            throw new ArgumentException($"The real part holds {n} values and the imaginary part {imaginary.Length}.", nameof(imaginary));
        if (!IsPowerOfTwo(n)) throw new ArgumentException($"An FFT needs a power-of-two length; got {n}.", nameof(real));
        if (n == 1) return;
        var plan = PlanFor(n);
        Reorder(real, imaginary, plan.Swaps);
        Butterflies(real, imaginary, plan.Cos, plan.Sin);
    }

    public static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    private Plan PlanFor(int n)
    {
        if (!plans.TryGetValue(n, out var plan)) plans[n] = plan = new Plan(n);
        return plan;
    }

    private static void Reorder(Span<float> re, Span<float> im, int[] swaps)
    {
        for (var s = 0; s < swaps.Length; s += 2)
        {
            int a = swaps[s], b = swaps[s + 1];
            (re[a], re[b]) = (re[b], re[a]);
            (im[a], im[b]) = (im[b], im[a]);
        }
    }

    // Decimation in time: after bit reversal, merge pairs of half-size transforms, doubling the size each pass.
    private static void Butterflies(Span<float> re, Span<float> im, float[] cos, float[] sin)
    {
        var n = re.Length;
        for (var size = 2; size <= n; size <<= 1)
        {
            var half = size >> 1;
            var step = n / size;
            for (var start = 0; start < n; start += size)
            {
                for (int j = 0, t = 0; j < half; j++, t += step)
                {
                    int top = start + j, bottom = top + half;
                    float wr = cos[t], wi = sin[t];
                    float br = re[bottom], bi = im[bottom];
                    var xr = br * wr - bi * wi;
                    var xi = br * wi + bi * wr;
                    re[bottom] = re[top] - xr;
                    im[bottom] = im[top] - xi;
                    re[top] += xr;
                    im[top] += xi;
                }
            }
        }
    }

    /// <summary>What one size needs: e^{+2πi·t/N} for t below N/2, and the index pairs that bit reversal swaps.</summary>
    private sealed class Plan
    {
        public Plan(int n)
        {
            Cos = new float[n / 2];
            Sin = new float[n / 2];
            for (var t = 0; t < n / 2; t++)
            {
                var angle = 2 * Math.PI * t / n;
                Cos[t] = (float)Math.Cos(angle);
                Sin[t] = (float)Math.Sin(angle);
            }
            var bits = int.Log2(n);
            var swaps = new List<int>();
            for (var i = 0; i < n; i++)
            {
                var r = Reverse(i, bits);
                if (r > i) { swaps.Add(i); swaps.Add(r); }
            }
            Swaps = [.. swaps];
        }

        public float[] Cos { get; }
        public float[] Sin { get; }
        public int[] Swaps { get; }

        private static int Reverse(int value, int bits)
        {
            var r = 0;
            for (var b = 0; b < bits; b++, value >>= 1) r = (r << 1) | (value & 1);
            return r;
        }
    }
}
