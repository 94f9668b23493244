using Velora.Platform.Runtime;

namespace Velora.Platform.Audio;

/// <summary>
/// Plays a clip through the scene's mixer. State changes come from the main thread; the mixer reads them on the
/// audio thread, so every access goes through the mixer's lock.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private bool loop;
    private bool mute;
    private float volume = 1;
    private bool playing;
    private bool paused;
    private long position;   // next frame of the clip to play

    private AudioMixer Mixer => Scene.Services.Audio.Mixer;

    public AudioClip? Clip
    {
        get => clip;
        set { lock (Mixer.Gate) { clip = value; position = 0; playing = false; paused = false; } }
    }

    public bool Loop { get => loop; set { lock (Mixer.Gate) loop = value; } }
    public bool Mute { get => mute; set { lock (Mixer.Gate) mute = value; } }
    public float Volume { get => volume; set { lock (Mixer.Gate) volume = Math.Clamp(value, 0f, 1f); } }

    /// <summary>True while the source plays; false when stopped, paused, or at the end of a clip that does not loop.</summary>
    public bool IsPlaying { get { lock (Mixer.Gate) return playing; } }

    /// <summary>Playback position in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get { lock (Mixer.Gate) return (int)position; }
        set { lock (Mixer.Gate) position = Math.Clamp(value, 0, clip?.Samples ?? 0); }
    }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get { lock (Mixer.Gate) return clip is null ? 0 : position / (float)clip.SampleRate; }
        set { lock (Mixer.Gate) position = clip is null ? 0 : Math.Clamp((long)(value * clip.SampleRate), 0, clip.Samples); }
    }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        lock (Mixer.Gate)
        {
            if (clip is null || clip.LoadState != AudioLoadState.Loaded) return;
            position = 0;
            playing = true;
            paused = false;
        }
    }

    public void Pause()
    {
        lock (Mixer.Gate) { if (playing) { playing = false; paused = true; } }
    }

    /// <summary>Continues after <see cref="Pause"/>; does nothing when the source was not paused.</summary>
    public void UnPause()
    {
        lock (Mixer.Gate) { if (paused) { playing = true; paused = false; } }
    }

    public void Stop()
    {
        lock (Mixer.Gate) { playing = false; paused = false; position = 0; }
    }

    protected internal override void Awake() => Mixer.Add(this);

    protected internal override void OnDestroy() => Mixer.Remove(this);
}
