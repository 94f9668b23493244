using Velora.Platform.Logging;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>What the analyzer-driven behaviours share: finding the analyzer, and the level of a frequency band.</summary>
public static class AnalyzerInput
{
    /// <summary>
    /// The analyzer on <paramref name="audioInputObject"/>, or on the object named "AudioAnalyzer" when none is
    /// assigned. No such object is logged; an object without an analyzer leaves the caller inert silently.
    /// </summary>
    public static AudioAnalyzer? Find(Component behaviour, ref SceneObject? audioInputObject)
    {
        audioInputObject ??= behaviour.Scene.Find(AudioAnalyzer.ObjectName);
        if (audioInputObject is null)
        {
            behaviour.Scene.Log.Error("You need to have a FFT Source. Try adding AudioAnalyzer -prefab to your scene!");
            return null;
        }
        return audioInputObject.GetComponent<AudioAnalyzer>();
    }

    /// <summary>The sample rate of the clip the analyzer reads, or none while it has no clip.</summary>
    public static float? SampleRate(AudioAnalyzer analyzer) => analyzer.AnalysedClip?.SampleRate;

    /// <summary>
    /// The sum of the analyzer's spectrum entries from floor(min / max × bins) up to floor(max edge / max × bins),
    /// and the divisor: the end index, or the start index when the band is empty. Edges outside the spectrum are
    /// held to it (a negative edge to 0, one past half the rate to the last entry), so such a band averages what
    /// the spectrum has.
    /// </summary>
    public static (float Sum, int Divisor) BandSum(AudioAnalyzer analyzer, float bandMinFreq, float bandMaxFreq, float absoluteMaxFreq, int bins)
    {
        var data = analyzer.fftData;
        var start = Math.Clamp((int)MathF.Floor(bandMinFreq / absoluteMaxFreq * bins), 0, data.Length);
        var end = Math.Clamp((int)MathF.Floor(bandMaxFreq / absoluteMaxFreq * bins), 0, data.Length);
        var sum = 0f;
        for (var i = start; i < end; i++) sum += data[i];
        return (sum, start < end ? end : start);
    }

    /// <summary>A light's or a mover's test: the level is at or above the threshold. A non-finite level reaches none.</summary>
    public static bool Reaches(float level, float threshold) => float.IsFinite(level) && level >= threshold;

    /// <summary>A spawner's test: the level is above the threshold. A non-finite level exceeds none.</summary>
    public static bool Exceeds(float level, float threshold) => float.IsFinite(level) && level > threshold;

    /// <summary>The band level: its sum over the divisor, times 10000; 0 / 0 (a band at bin 0 with no width) passes no threshold.</summary>
    public static float BandLevel(AudioAnalyzer analyzer, float bandMinFreq, float bandMaxFreq, float absoluteMaxFreq, int bins)
    {
        var (sum, divisor) = BandSum(analyzer, bandMinFreq, bandMaxFreq, absoluteMaxFreq, bins);
        return sum / divisor * 10000;
    }
}
