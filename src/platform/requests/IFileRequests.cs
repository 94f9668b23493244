using Velora.Platform.Audio;
using Velora.Platform.Rendering;

namespace Velora.Platform.Requests;

/// <summary>Makes file requests; each is sent by the caller and disposed by its owner.</summary>
public interface IFileRequests
{
    /// <summary>A request whose content is decoded into a texture (PNG, JPEG, WebP, GIF, BMP).</summary>
    TextureRequest GetTexture(string url);

    /// <summary>A request whose content is decoded into an audio clip at the output sample rate.</summary>
    AudioClipRequest GetAudioClip(string url);
}

public abstract class TextureRequest(string url) : FileRequest(url)
{
    /// <summary>The decoded texture, made on the calling (main) thread; throws with the error text when there is none.</summary>
    public abstract Texture GetTexture();
}

public abstract class AudioClipRequest(string url) : FileRequest(url)
{
    /// <summary>The decoded clip (its load state says whether it decoded); throws with the error text when there is none.</summary>
    public abstract AudioClip GetClip();
}
