namespace Velora.Platform.Audio;

/// <summary>The output format, the mixer and the device it plays into.</summary>
public sealed class AudioSystem(AudioMixer mixer, IAudioDevice device, int outputSampleRate = 48000, int outputChannels = 2)
{
    public AudioMixer Mixer { get; } = mixer;
    public IAudioDevice Device { get; } = device;
    public int OutputSampleRate { get; } = outputSampleRate;
    public int OutputChannels { get; } = outputChannels;
}
