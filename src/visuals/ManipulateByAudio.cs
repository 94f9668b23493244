/*
 * Awake finds the analyzer and records the starting position and scale; FixedTick then turns the
 * sound into a level and, once that reaches the threshold, applies it to whichever of position,
 * rotation and scale are switched on. The optional decay runs before the threshold test, so the
 * scale goes on shrinking through quiet passages until a strong enough level replaces it with a
 * value built from startScale.
 */
using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// Moves, turns and scales its object by the analyzer's loudness or a band's level, at most every 10 ms of fixed
/// ticks. Position and scale are worked out afresh from where the object started; the turn accumulates.
/// </summary>
public sealed class ManipulateByAudio : Component, IFixedTick
{
    public AudioAnalyzer? audioIn;
    public SceneObject? audioInputObject;
    public bool affectTransform;
    public bool affectRotation;
    public bool affectScale = true;
    public bool useFreqRange;
    public bool scaleDecay;
    public Vector3 transformModifier;
    public Vector3 rotationAngleModifier;
    public Vector3 scaleModifier;
    public float scaleLimitMax = 10;
    public float bandMinFreq = 40;
    public float bandMaxFreq = 6000;
    public float absoluteMaxFreq = 44100;
    public float threshold = 1;
    public float sDamp = 1;
    public float freqsum;
    public double lastUpdate;
    public Vector3 startScale;
    public Vector3 startPos;

    protected override void Awake()
    {
        audioIn = AnalyzerInput.Find(this, ref audioInputObject);
        lastUpdate = Scene.Time.Now;
        startScale = Transform.LocalScale;
        startPos = Transform.LocalPosition;
    }

    public void FixedTick()
    {
        if (audioIn is null || AnalyzerInput.SampleRate(audioIn) is not { } rate) return;
        var now = Scene.Time.Now;
        // lastUpdate moves on only at the end of a tick that passes here, so skipped ticks add up
        // until more than 10 ms have gone by.
        if (now - lastUpdate <= 0.01) return;
        absoluteMaxFreq = rate;
        var level = audioIn.fLoud;
        var step = Scene.Time.DeltaTime;
        if (scaleDecay)
        {
            var s = Transform.LocalScale;
            // An axis at or below zero gets 0 here and is no longer shrunk.
            var d = new Vector3(s.X > 0 ? 1 : 0, s.Y > 0 ? 1 : 0, s.Z > 0 ? 1 : 0);
            Transform.LocalScale = s - d * step * sDamp;
        }
        if (useFreqRange)
        {
            var (sum, n) = AnalyzerInput.BandSum(audioIn, bandMinFreq, bandMaxFreq, absoluteMaxFreq, audioIn.bCount);
            freqsum = sum / n;
            level = freqsum * 10000;
        }
        if (AnalyzerInput.Reaches(level, threshold))
        {
            // With a step of 0.02 s the last factor is 0.005, so level 2 and a modifier of 10 move
            // the object 0.1 units from startPos.
            if (affectTransform) Transform.LocalPosition = startPos + level * transformModifier * Math.Clamp(step * 0.25f, 0f, 1f);
            if (affectRotation) Transform.WorldEulerAngles = Transform.WorldEulerAngles + rotationAngleModifier * level * step;
            if (affectScale)
            {
                var scaled = startScale + scaleModifier * step * level;
                // A limit of 0 turns the cap off; otherwise each axis is capped from above on its
                // own.
                if (scaleLimitMax != 0) scaled = Vector3.Min(scaled, new Vector3(scaleLimitMax));
                Transform.LocalScale = scaled;
            }
        }
        lastUpdate = now;
    }
}
