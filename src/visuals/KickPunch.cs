using System.Numerics;
using Velora.Platform.Effects;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// Answers each kick at a glance: when a low band's level jumps (an onset, not a loud stretch), it bursts
/// particles from the particle system on its object, flashes the object's sprite, particles or light, and swells
/// the object, easing out over <see cref="decay"/> seconds. The beat driver's particle speed is normalised by the song's peak, so speed alone
/// cannot show the beat; this does, whatever the song's level.
/// </summary>
public sealed class KickPunch : Component, IFrameTick
{
    public AudioAnalyzer? audioIn;
    public SceneObject? audioInputObject;
    public float bandMinFreq = 40;
    public float bandMaxFreq = 160;
    /// <summary>The band level a kick must reach (the band sits near 13 in a typical song and at 40 to 75 on a bass hit).</summary>
    public float threshold = 20;
    /// <summary>Particles emitted on each kick by the particle system on this object.</summary>
    public int burst;
    /// <summary>Gain at the kick of the alpha of the object's sprite and particles, and of its light's intensity: 1 doubles them (alpha up to fully opaque).</summary>
    public float flash;
    /// <summary>Gain of the object's scale at the kick: 0.2 makes it 1.2 times as large.</summary>
    public float swell;
    /// <summary>Seconds the flash and the swell take to ease back out.</summary>
    public float decay = 0.2f;

    /// <summary>How far above the band's running level a kick must rise: a steady bass line is no kick.</summary>
    private const float Jump = 1.3f;
    /// <summary>The running level follows the band over about this many seconds.</summary>
    private const float AverageSeconds = 0.6f;
    /// <summary>Two kicks closer than this are one (a kick's tail ringing on).</summary>
    private const double ShortestGap = 0.15;

    private ParticleSystem? particles;
    private SpriteRenderer? sprite;
    private Light2D? light;
    private float average;
    private bool armed = true;
    private double lastKick = double.NegativeInfinity;
    // The object's own scale and colour, and what this component last wrote over them: a value found changed
    // since was written by someone else (an animator) and becomes the object's own.
    private Vector3 ownScale, writtenScale;
    private Color ownColor, writtenColor;
    private float ownIntensity, writtenIntensity;

    /// <summary>How strongly the last kick still shows: 1 at the kick, easing to 0 after <see cref="decay"/> seconds.</summary>
    public float Envelope
    {
        get
        {
            var t = (float)(Scene.Time.Now - lastKick);
            if (!(t >= 0 && t < decay)) return 0;
            var left = 1 - t / decay;
            return left * left;
        }
    }

    protected override void Awake()
    {
        audioIn = AnalyzerInput.Find(this, ref audioInputObject);
        particles = Object.GetComponent<ParticleSystem>();
        sprite = Object.GetComponent<SpriteRenderer>();
        ownScale = writtenScale = Transform.LocalScale;
        light = Object.GetComponent<Light2D>();
        if (sprite != null) ownColor = writtenColor = sprite.Color;
        if (light != null) ownIntensity = writtenIntensity = light.intensity;
    }

    public void FrameTick()
    {
        if (audioIn is not null && AnalyzerInput.SampleRate(audioIn) is { } rate)
            Listen(AnalyzerInput.BandLevel(audioIn, bandMinFreq, bandMaxFreq, rate, audioIn.FFTBins));
        Show(Envelope);
    }

    private void Listen(float level)
    {
        if (!float.IsFinite(level)) return;
        average += (level - average) * MathF.Min(1, Scene.Time.DeltaTime / AverageSeconds);
        var now = Scene.Time.Now;
        if (armed && level >= threshold && level >= average * Jump && now - lastKick >= ShortestGap)
        {
            armed = false;
            Kick();
        }
        else if (!armed && (level < threshold * 0.7f || level < average)) armed = true;
    }

    /// <summary>Answers a kick now, as an onset in the band does: the burst, and the flash and swell from their peak.</summary>
    public void Kick()
    {
        lastKick = Scene.Time.Now;
        if (burst > 0) particles?.Emit(burst);
    }

    /// <summary>Two kicks closer than this are one; the fastest a punch repeats.</summary>
    public static double FastestRepeat => ShortestGap;

    private void Show(float envelope)
    {
        if (swell != 0)
        {
            if (Transform.LocalScale != writtenScale) ownScale = Transform.LocalScale;
            var grow = 1 + swell * envelope;
            Transform.LocalScale = writtenScale = new Vector3(ownScale.X * grow, ownScale.Y * grow, ownScale.Z);
        }
        if (flash == 0) return;
        var gain = 1 + flash * envelope;
        if (sprite != null)
        {
            if (sprite.Color != writtenColor) ownColor = sprite.Color;
            sprite.Color = writtenColor = ownColor with { A = MathF.Min(1, ownColor.A * gain) };
        }
        if (particles != null) particles.Material.Color = new Color(1, 1, 1, gain);
        if (light != null)
        {
            if (light.intensity != writtenIntensity) ownIntensity = light.intensity;
            light.intensity = writtenIntensity = ownIntensity * gain;
        }
    }
}
