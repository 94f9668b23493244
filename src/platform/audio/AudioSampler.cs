using System.Runtime.CompilerServices;
using Velora.Platform.Logging;
using Velora.Platform.Runtime;

namespace Velora.Platform.Audio;

/// <summary>
/// Samples a list of audio sources for displays: their newest output samples, or the spectrum of one frequency
/// band resampled to a number of values and normalised so the largest is 1. The first sampler to wake in a scene
/// is the one that scene's displays use (<see cref="InstanceIn"/>). A source's spectrum is taken once a frame and
/// shared by every band asked of it in that frame, so all rows show the same moment and each costs one transform
/// less. Main thread; after the first call of a size it allocates nothing, except the calls that return new arrays.
/// </summary>
public sealed class AudioSampler : Component
{
    /// <summary>Bins of the spectrum the band data is cut from.</summary>
    public const int SpectrumBins = AudioSource.SpectrumLength;

    // One per scene, so scenes side by side (tests, a thumbnail renderer) do not take each other's sampler.
    private static readonly ConditionalWeakTable<Scene, AudioSampler> Instances = new();

    /// <summary>The sources, by index.</summary>
    public List<AudioSource> audioSources = [];

    private readonly float[] kept = new float[SpectrumBins];
    private readonly Dictionary<AudioSource, (long Frame, float[] Bins)> spectra = [];

    /// <summary>The sampler the displays of <paramref name="scene"/> use, or none.</summary>
    public static AudioSampler? InstanceIn(Scene scene) =>
        Instances.TryGetValue(scene, out var sampler) && !sampler.Object.IsDestroyed ? sampler : null;

    protected internal override void Awake()
    {
        if (InstanceIn(Scene) is null) Instances.AddOrUpdate(Scene, this);
    }

    protected internal override void OnDestroy()
    {
        if (Instances.TryGetValue(Scene, out var sampler) && sampler == this) Instances.Remove(Scene);
    }

    /// <summary>The newest output samples of channel 0 of source <paramref name="index"/>, times its volume; zeros while it is muted.</summary>
    public void GetOutputSamples(int index, Span<float> destination, bool absolute)
    {
        var source = Source(index);
        if (source.Mute)
        {
            destination.Clear();
            return;
        }
        source.GetOutputData(destination, 0);
        var volume = source.Volume;
        for (var i = 0; i < destination.Length; i++)
            destination[i] = (absolute ? MathF.Abs(destination[i]) : destination[i]) * volume;
    }

    public float[] GetOutputSamples(int index, int n, bool absolute)
    {
        var values = new float[n];
        GetOutputSamples(index, values, absolute);
        return values;
    }

    /// <summary>
    /// The band from <paramref name="lowHz"/> to <paramref name="highHz"/> of source <paramref name="index"/>'s
    /// spectrum (<see cref="BandBins"/>), times its volume, resampled to destination.Length values and divided by
    /// the largest magnitude among them. A band of silence stays all zeros, as does a band with no bins.
    /// </summary>
    public void GetBandData(int index, float lowHz, float highHz, Span<float> destination, bool absolute)
    {
        var source = Source(index);
        destination.Clear();
        if (source.Mute)
        {
            Scene.Log.Warn($"Audio sampler: source {index} ('{source.Object.Name}') is muted, so its band data is silence.");
            return;
        }
        if (destination.Length == 0) return;
        var spectrum = SpectrumOf(source);
        var (first, last) = BandBins(lowHz, highHz, Scene.Services.Audio.OutputSampleRate);
        var m = Math.Max(0, last - first + 1);
        if (m == 0) return;
        var volume = source.Volume;
        for (var k = 0; k < m; k++)
        {
            var v = spectrum[first + k];
            kept[k] = (absolute ? MathF.Abs(v) : v) * volume;
        }
        Resample(kept.AsSpan(0, m), destination);
        var largest = 0f;
        foreach (var v in destination) largest = MathF.Max(largest, MathF.Abs(v));
        if (largest == 0) return;
        for (var i = 0; i < destination.Length; i++) destination[i] /= largest;
    }

    public float[] GetBandData(int index, float lowHz, float highHz, int n, bool absolute)
    {
        var values = new float[n];
        GetBandData(index, lowHz, highHz, values, absolute);
        return values;
    }

    /// <summary>
    /// The spectrum bins a band keeps, both included: floor(Hz × bins / half the output rate) for each edge, the
    /// upper one held to the last bin, so a band reaching past half the rate keeps what the spectrum has.
    /// Last below first means the band has no bins.
    /// </summary>
    public static (int First, int Last) BandBins(float lowHz, float highHz, int outputSampleRate)
    {
        var half = outputSampleRate / 2f;
        var first = (int)MathF.Floor(lowHz * SpectrumBins / half);
        var last = (int)MathF.Floor(highHz * SpectrumBins / half);
        return (Math.Max(first, 0), Math.Min(last, SpectrumBins - 1));
    }

    /// <summary>
    /// m values to n: unchanged when equal; more, by the means of runs of m / n (the rest left out); fewer, value i
    /// is kept value (i + 1) mod (n / m), taken modulo m where n / m exceeds m so it stays inside the band.
    /// </summary>
    internal static void Resample(ReadOnlySpan<float> values, Span<float> destination)
    {
        int m = values.Length, n = destination.Length;
        if (m == n)
        {
            values.CopyTo(destination);
        }
        else if (m > n)
        {
            var b = m / n;
            for (var j = 0; j < n; j++)
            {
                var sum = 0f;
                for (var k = j * b; k < j * b + b; k++) sum += values[k];
                destination[j] = sum / b;
            }
        }
        else
        {
            var f = n / m;
            for (var i = 0; i < n; i++) destination[i] = values[(i + 1) % f % m];
        }
    }

    /// <summary>The source's spectrum for this frame: taken at the first call of the frame, then reused.</summary>
    private float[] SpectrumOf(AudioSource source)
    {
        var frame = Scene.Time.FrameCount;
        if (spectra.TryGetValue(source, out var taken) && taken.Frame == frame) return taken.Bins;
        var bins = taken.Bins ?? new float[SpectrumBins];
        source.GetSpectrumData(bins, 0);
        spectra[source] = (frame, bins);
        return bins;
    }

    private AudioSource Source(int index) =>
        index >= 0 && index < audioSources.Count && audioSources[index] is { } source
            ? source
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"The audio sampler has {audioSources.Count} source(s).");
}
