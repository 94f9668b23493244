using Velora.Platform.Logging;

namespace Velora.Platform.Audio;

/// <summary>Chooses where the mix goes: stepped when offline, else the sound card, else a null device paced by the wall clock.</summary>
public static class AudioDeviceFactory
{
    public static IAudioDevice Create(AudioMixer mixer, int sampleRate, int channels, bool offline, ILog log)
    {
        if (offline) return new SteppedAudioDevice(mixer, sampleRate, channels);
        if (RaylibAudioDevice.TryOpen(mixer, sampleRate, channels, log) is { } device) return device;
        log.Warn("No audio device opened; playing into a null device paced by the wall clock.");
        return new NullAudioDevice(mixer, sampleRate, channels, log);
    }
}
