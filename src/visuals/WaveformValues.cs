using Velora.Platform.Audio;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// What the two waveform drivers share: one value per object from the scene's audio sampler each frame (raw output
/// samples for <see cref="FrequencyRange.Decibal"/>, else the band's normalised spectrum), each times the
/// sensitivity and at most 1, and the easing factor.
/// </summary>
internal sealed class WaveformValues
{
    private float[] values = [];

    /// <summary>The values for <paramref name="count"/> objects, or none when the scene has no sampler.</summary>
    public ReadOnlySpan<float> Read(Scene scene, int audioSource, FrequencyRange range, int count, bool absolute, float sensitivity)
    {
        if (AudioSampler.InstanceIn(scene) is not { } sampler) return default;
        if (values.Length != count) values = new float[count];
        if (range == FrequencyRange.Decibal)
        {
            sampler.GetOutputSamples(audioSource, values, absolute);
        }
        else
        {
            var (low, high) = range.Hz();
            sampler.GetBandData(audioSource, low, high, values, absolute);
        }
        for (var i = 0; i < values.Length; i++) values[i] = MathF.Min(values[i] * sensitivity, 1);
        return values;
    }

    /// <summary>The share of the way to its target an object moves this frame.</summary>
    public static float Easing(Scene scene, float lerpSpeed) => Math.Clamp(scene.Time.SmoothDeltaTime * lerpSpeed, 0f, 1f);
}
