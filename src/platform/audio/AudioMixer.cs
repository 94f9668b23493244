namespace Velora.Platform.Audio;

/// <summary>Mixes every playing source into output blocks on the audio thread.</summary>
public sealed class AudioMixer
{
    private readonly List<AudioSource> sources = [];

    /// <summary>Guards all source state shared between the main thread and the audio thread.</summary>
    public Lock Gate { get; } = new();

    internal void Add(AudioSource source) { lock (Gate) sources.Add(source); }
    internal void Remove(AudioSource source) { lock (Gate) sources.Remove(source); }
}
