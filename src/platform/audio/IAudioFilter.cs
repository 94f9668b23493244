namespace Velora.Platform.Audio;

/// <summary>
/// Sees a playing source's block on the audio thread, after volume and mute and before mixing, and may change it
/// in place. It must not allocate, block or touch scene objects: it runs under the mixer's lock.
/// </summary>
public interface IAudioFilter
{
    void OnAudioFilterRead(Span<float> interleaved, int channels);
}
