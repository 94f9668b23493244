using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora.Platform.Audio;

/// <summary>
/// Scales its object with the loudness of a source: the level rises quickly and falls slowly, so the object
/// pulses with the beat instead of trembling with every block.
/// </summary>
public sealed class VolumeFollower : Component, IFrameTick
{
    private const int WindowSamples = 256;
    private const float Attack = 0.75f;
    private const float Release = 0.25f;

    // Authored values.
    public AudioSource? audioSource;
    public float minimumScale = 1f;
    public float maximumScale = 1.5f;

    private float smoothed;

    protected internal override void Awake() => audioSource ??= GetComponent<AudioSource>();

    public void FrameTick()
    {
        var level = audioSource is null ? 0f : AudioLevels.Rms(audioSource, WindowSamples, 0);
        smoothed += (level - smoothed) * (level > smoothed ? Attack : Release);
        var s = minimumScale + (maximumScale - minimumScale) * Math.Clamp(smoothed, 0f, 1f);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
