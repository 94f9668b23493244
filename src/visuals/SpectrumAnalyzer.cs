using Velora.Platform.Audio;
using Velora.Platform.Effects;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// Makes the preview move with the music: drives the effect's particle and animator speeds, the picture's pulse
/// and its theme filter from the song's level and spectrum.
/// </summary>
public sealed partial class SpectrumAnalyzer : Component, IFixedTick
{
    public SceneObject mainImage = null!;
    public UIManager videoCreationManager = null!;
    public List<ParticleSystem> particles = [];
    public float imageScaleFactor = 0.5f;
    public float particleSpeedFactor = 30f;

    /// <summary>Whether the song played at the last fixed tick; spinning items follow it.</summary>
    public bool isPlayingAudio;

    public List<Animator> animateObjectOnBeat = [];
    public Animator? frameAnimator;
    public AudioSource source = null!;
    public double lastUpdate;
    public float baseSize;
    public float oldScale;
    public float[] spectrum = [];
    public ThemeCategory currentThemeFilter = ThemeCategory.BlinkerZoom;
    public float particleBumpOnSongValue = 1f;

    protected override void Awake()
    {
        baseSize = 0;
        source = Object.GetComponent<AudioSource>() ?? throw new InvalidOperationException("The beat driver needs an audio source on its object.");
        animateObjectOnBeat = [];
        particles = [];
        currentThemeFilter = ThemeCategory.BlinkerZoom;
        spectrum = new float[1024];
        particleBumpOnSongValue = 1;
        lastUpdate = Scene.Time.Now;
        oldScale = 0;
    }

    /// <summary>Makes <paramref name="newSize"/> the base scale the picture pulses around; applied at the next tick while the song plays.</summary>
    public void SetNewImageSize(float newSize) => baseSize = newSize;

    public void ChangeThemeFilter(ThemeCategory newTheme) => currentThemeFilter = newTheme;

    /// <summary>Drives copies of the given lists from now on; nothing is shown, hidden, started or stopped here.</summary>
    public void ChangeParticles(List<ParticleSystem> newParticles, List<Animator> objectsToDisplay)
    {
        particles.Clear();
        animateObjectOnBeat.Clear();
        particles.AddRange(newParticles);
        animateObjectOnBeat.AddRange(objectsToDisplay);
    }

    /// <summary>Freezes the effect's particles and beat animators; the frame's animator is left alone.</summary>
    public void StopAllParticles()
    {
        foreach (var p in particles) p.PlaybackSpeed = 0;
        foreach (var a in animateObjectOnBeat) a.Speed = 0;
    }
}
