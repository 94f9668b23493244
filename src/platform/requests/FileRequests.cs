using Velora.Platform.Audio;
using Velora.Platform.Rendering;

namespace Velora.Platform.Requests;

/// <summary>
/// File requests on the thread pool: "file:///" paths and http(s) addresses, pictures decoded with SkiaSharp and
/// songs with the audio decoder. Make requests on the main thread; the renderer is only used there.
/// </summary>
public sealed class FileRequests : IFileRequests, IBackdropRequests, IDisposable
{
    /// <summary>How long a web request may take, from sending to the last byte.</summary>
    public static readonly TimeSpan RemoteTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The largest web answer read; a picture bigger than this is not a picture this program shows.</summary>
    public const long MaxRemoteBytes = 64L * 1024 * 1024;

    /// <summary>Pictures whose width × height is above this are refused.</summary>
    public const long MaxPicturePixels = PictureDecoder.MaxPixels;

    private readonly IRenderer renderer;
    private readonly int maxPictureSide;
    private readonly IAudioDecoder audioDecoder;
    private readonly HttpClient? ownHttp;
    private readonly ContentFetcher fetcher;

    /// <param name="http">The client for web addresses; one is made (and disposed with this) when none is given.</param>
    /// <param name="maxPictureSide">
    /// The longest side a picture is decoded at (the largest render target's, say: more pixels than that never
    /// show); the renderer's texture limit when none is given. Larger pictures are decoded smaller, keeping their
    /// own size in <see cref="Texture.PictureWidth"/>.
    /// </param>
    public FileRequests(IRenderer renderer, IAudioDecoder audioDecoder, HttpClient? http = null, int? maxPictureSide = null)
    {
        this.renderer = renderer;
        this.maxPictureSide = Math.Min(maxPictureSide ?? int.MaxValue, renderer.MaxTextureSize);
        this.audioDecoder = audioDecoder;
        // Time is limited per request instead, so a shared client's own timeout need not be changed.
        if (http is null) ownHttp = http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        fetcher = new ContentFetcher(http, RemoteTimeout, MaxRemoteBytes);
    }

    private readonly List<FileRequest> inFlight = [];

    /// <summary>The turns this instance's large pictures take: pictures, backdrops, watermarks, frames and overlays alike.</summary>
    internal LargeDecodeTurns LargeDecodes { get; } = new();

    public TextureRequest GetTexture(string url) => Track(new DecodingTextureRequest(url, fetcher, renderer, maxPictureSide, LargeDecodes));

    /// <summary>Decoded no larger than needed for a soft backdrop: the blur removes the rest.</summary>
    public TextureRequest GetBackdrop(string url, int width, int height) =>
        Track(new DecodingTextureRequest(url, fetcher, renderer, Math.Max(width, height) * 2, LargeDecodes,
            picture => BackdropPicture.Make(picture, width, height)));

    public AudioClipRequest GetAudioClip(string url) => Track(new DecodingAudioClipRequest(url, audioDecoder));

    /// <summary>
    /// Main thread: waits until every request made so far has completed or been released, at most
    /// <paramref name="timeout"/>. A run on the virtual clock calls it before each frame, so a load takes no scene
    /// time however long it takes on the machine, and the run repeats exactly. False when the time ran out or
    /// <paramref name="giveUp"/> said to stop waiting (a quit was asked for).
    /// </summary>
    public bool WaitUntilIdle(TimeSpan timeout, Func<bool>? giveUp = null)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            inFlight.RemoveAll(r => r.IsDone || r.IsDisposed);
            if (inFlight.Count == 0) return true;
            if (waited.Elapsed > timeout || giveUp?.Invoke() == true) return false;
            Thread.Sleep(1);
        }
    }

    private T Track<T>(T request) where T : FileRequest
    {
        inFlight.Add(request);
        return request;
    }

    public void Dispose() => ownHttp?.Dispose();
}
