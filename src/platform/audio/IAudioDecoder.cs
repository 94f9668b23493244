namespace Velora.Platform.Audio;

/// <summary>Turns a song file into a clip at the output sample rate.</summary>
public interface IAudioDecoder
{
    /// <summary>
    /// Decodes the file. A missing or unreadable file throws <see cref="IOException"/>; content that cannot be
    /// decoded gives a clip whose load state is <see cref="AudioLoadState.Failed"/>.
    /// </summary>
    AudioClip Decode(string path, CancellationToken cancel = default);
}
