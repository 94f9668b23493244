namespace Velora.Platform.Audio;

/// <summary>The output format, the mixer and the device it plays into.</summary>
public sealed class AudioSystem
{
    public AudioSystem(AudioMixer mixer, IAudioDevice device, int outputSampleRate = 48000, int outputChannels = 2)
    {
        if (outputSampleRate < 1) throw new ArgumentOutOfRangeException(nameof(outputSampleRate));
        if (outputChannels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(outputChannels), outputChannels, "Output is mono or stereo.");
        mixer.OutputChannels = outputChannels;
        Mixer = mixer;
        Device = device;
        OutputSampleRate = outputSampleRate;
        OutputChannels = outputChannels;
    }

    public AudioMixer Mixer { get; }
    public IAudioDevice Device { get; }
    public int OutputSampleRate { get; }

    /// <summary>
    /// Whether the device has begun taking sound. Until it has, no song advances: a sound server that has been
    /// idle can take a second or two to ask for its first block.
    /// </summary>
    public bool IsOutputRunning => Mixer.FramesRendered > 0;

    /// <summary>1 (mono) or 2 (stereo, left then right).</summary>
    public int OutputChannels { get; }
}
