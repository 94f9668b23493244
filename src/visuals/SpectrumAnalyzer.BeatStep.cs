using Velora.Platform.Audio;
using Velora.Platform.Rendering;

namespace Velora;

public sealed partial class SpectrumAnalyzer
{
    /// <summary>Bins whose loudest value drives the particle speed: bass to low mids at 48 kHz.</summary>
    private static readonly int[] BeatBins = [2, 3, 10, 12, 16, 20, 28, 29, 34, 59, 64, 70];

    private const string EffectAmount = "_EffectAmount";

    /// <summary>The beat step: while the song plays, every output is rewritten from the song's level and spectrum.</summary>
    public void FixedTick()
    {
        if (!source.IsPlaying)
        {
            isPlayingAudio = false;
            return;
        }
        isPlayingAudio = true;

        var peak = videoCreationManager.volumeMultiplier;
        if (peak > 0) particleBumpOnSongValue = 1 / peak * 1.5f;

        var now = Scene.Time.Now;
        if (now - lastUpdate > 0.01)
        {
            source.GetSpectrumData(spectrum, 0);
            var m = 0f;
            foreach (var bin in BeatBins) m = Math.Max(m, spectrum[bin]);
            var particleSpeed = ParticleSpeedFor(m);
            foreach (var p in particles) p.PlaybackSpeed = particleSpeed;
            lastUpdate = now;
        }

        var level = AudioLevels.Rms(source, 256, 0);
        var smoothed = oldScale + (level - oldScale) * 0.5f;
        oldScale = smoothed;
        SetEffectOnImage(smoothed);

        var speed = AnimatorSpeedFor(smoothed);
        if (frameAnimator != null) frameAnimator.Speed = speed;
        foreach (var a in animateObjectOnBeat) a.Speed = speed;
    }

    /// <summary>Particle playback speed for the spectrum peak <paramref name="peak"/>: 1 in silence.</summary>
    public float ParticleSpeedFor(float peak) => peak * particleBumpOnSongValue * particleSpeedFactor + 1;

    /// <summary>Animator speed for the smoothed level <paramref name="level"/>: 1 in silence.</summary>
    public float AnimatorSpeedFor(float level) => level * particleBumpOnSongValue * 10 + 1;

    /// <summary>Applies the theme in force to the picture for the smoothed level <paramref name="effectFactor"/>.</summary>
    public void SetEffectOnImage(float effectFactor)
    {
        var blink = Math.Clamp(1 - particleBumpOnSongValue * effectFactor, -1f, 1f);
        var (amount, zoom) = currentThemeFilter switch
        {
            ThemeCategory.Simple => (0f, false),
            ThemeCategory.SimpleZoom => (0f, true),
            ThemeCategory.BlackWhite => (1f, false),
            ThemeCategory.BWZoom => (1f, true),
            ThemeCategory.Blinker => (blink, false),
            ThemeCategory.BlinkerZoom => (blink, true),
            _ => (float.NaN, false),
        };
        if (float.IsNaN(amount)) return;
        var renderer = mainImage.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException("The picture has no sprite renderer.");
        renderer.Material.SetFloat(EffectAmount, amount);
        var s = zoom ? baseSize + baseSize * imageScaleFactor * effectFactor : baseSize;
        mainImage.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
    }
}
