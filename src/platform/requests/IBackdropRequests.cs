namespace Velora.Platform.Requests;

/// <summary>File requests that can also make a picture's backdrop: a soft, darkened copy that fills a frame.</summary>
public interface IBackdropRequests
{
    /// <summary>
    /// A request whose picture is cropped to fill <paramref name="width"/> × <paramref name="height"/>, blurred and
    /// darkened; small sizes are enough, as the texture is drawn stretched and filtered.
    /// </summary>
    TextureRequest GetBackdrop(string url, int width, int height);
}
