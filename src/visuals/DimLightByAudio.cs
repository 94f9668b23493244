/*
 * Each frame, takes a level from the analyzer found in Awake and writes it, scaled, to the light;
 * below the threshold, or without a clip, the light holds its last intensity.
 */
using Velora.Platform.Effects;
using Velora.Platform.Logging;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Sets the light on its object from the analyzer's loudness or a band's level, when the level reaches the threshold.</summary>
public sealed class DimLightByAudio : Component, IFrameTick
{
    public AudioAnalyzer? audioIn;
    public SceneObject? audioInputObject;
    public bool useFreqRange;
    public float intensityModifier = 1;
    public float bandMinFreq = 40;
    public float bandMaxFreq = 6000;
    public float absoluteMaxFreq = 44100;
    public float threshold = 1;

    private Light2D? lightToSet;

    protected override void Awake()
    {
        audioIn = AnalyzerInput.Find(this, ref audioInputObject);
        lightToSet = Object.GetComponent<Light2D>();
        if (lightToSet is null) Scene.Log.Error($"DimLightByAudio on '{Object.Name}' has no light to set.");
    }

    public void FrameTick()
    {
        if (audioIn is null || lightToSet is null || AnalyzerInput.SampleRate(audioIn) is not { } rate) return;
        // Replaces any value set beforehand, so band edges map to bins by the current clip's rate.
        absoluteMaxFreq = rate;
        // At 44100 Hz and 1024 bins, 40 to 6000 Hz sums entries 0 to 138, divides by 139 and
        // multiplies by 10000.
        var level = useFreqRange ? AnalyzerInput.BandLevel(audioIn, bandMinFreq, bandMaxFreq, absoluteMaxFreq, audioIn.FFTBins) : audioIn.fLoud;
        if (AnalyzerInput.Reaches(level, threshold)) lightToSet.intensity = level * intensityModifier;
    }
}
