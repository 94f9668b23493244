using Velora.Platform.Dsp;

namespace Velora.Platform.Audio;

/// <summary>
/// Turns a source's newest output samples into bin magnitudes: window, FFT, |X[k]| scaled. One per source, used on
/// the main thread only; its buffers are sized at the first call of a size and reused, so later calls allocate nothing.
/// </summary>
internal sealed class SourceSpectrum
{
    private readonly Fft fft = new();
    private float[] window = [];
    private float[] real = [];
    private float[] imaginary = [];

    /// <summary>The buffer to fill with the newest 2 × <paramref name="bins"/> samples, oldest first.</summary>
    public Span<float> Input(int bins)
    {
        var length = 2 * bins;
        if (window.Length != length)
        {
            window = BlackmanHarrisWindow.Create(length);
            real = new float[length];
            imaginary = new float[length];
        }
        return real;
    }

    /// <summary>Writes the magnitudes of the first destination.Length bins of the input given by <see cref="Input"/>.</summary>
    public void Magnitudes(Span<float> destination)
    {
        var bins = destination.Length;
        if (real.Length != 2 * bins) throw new InvalidOperationException($"The input was sized for {real.Length / 2} bins, not {bins}.");
        for (var i = 0; i < real.Length; i++) real[i] *= window[i];
        Array.Clear(imaginary);
        fft.Forward(real, imaginary);
        // Scaled in proportion to the usual size, so a tone reads the same whatever the bin count.
        var scale = AudioSource.SpectrumScale * AudioSource.SpectrumLength / bins;
        for (var k = 0; k < bins; k++) destination[k] = MathF.Sqrt(real[k] * real[k] + imaginary[k] * imaginary[k]) * scale;
    }
}
