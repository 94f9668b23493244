using Velora.Platform.Rendering;

namespace Velora.Platform.Requests;

/// <summary>Fetches and decodes a picture off the main thread; the texture is made on the first <see cref="GetTexture"/>.</summary>
/// <param name="finish">Turns the decoded picture into the one to show (a backdrop), on the same worker; none keeps it.</param>
internal sealed class DecodingTextureRequest(string url, ContentFetcher fetcher, IRenderer renderer, int maxSide, LargeDecodeTurns turns,
    Func<DecodedPicture, DecodedPicture>? finish = null) : TextureRequest(url)
{
    private const int LargePictureBytes = 8 << 20;

    private readonly RequestWork work = new();
    private readonly Lock gate = new();
    private DecodedPicture? picture;
    private Texture? texture;

    public override void Send() => work.Start(RunAsync, Fail);

    public override Texture GetTexture()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!IsDone) throw new InvalidOperationException($"The picture at '{Url}' has not finished loading.");
        if (Result != RequestResult.Success) throw new InvalidOperationException(Error);
        lock (gate)
        {
            if (texture is not null) return texture;
            var decoded = picture ?? throw new ObjectDisposedException(nameof(DecodingTextureRequest));
            texture = renderer.CreateTexture(decoded.Name, decoded.Width, decoded.Height, decoded.Rgba);
            texture.PictureWidth = decoded.PictureWidth;
            texture.PictureHeight = decoded.PictureHeight;
            picture = null; // the renderer has its own copy now
            CollectIfLarge(decoded.Rgba.Length);
            return texture;
        }
    }

    protected override void Release()
    {
        work.Cancel();
        int dropped;
        lock (gate)
        {
            dropped = picture?.Rgba.Length ?? 0;
            picture = null;
        }
        CollectIfLarge(dropped);
    }

    /// <summary>
    /// A photo's decoded pixels and file bytes are garbage of tens of MiB once shown or dropped; a
    /// collection gives them back rather than letting the heap grow with every photo tried.
    /// </summary>
    private static void CollectIfLarge(int droppedBytes, bool blocking = false)
    {
        if (droppedBytes >= LargePictureBytes) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking);
    }

    private async Task RunAsync(CancellationToken cancel)
    {
        var address = RequestAddress.Parse(Url);
        var content = await fetcher.FetchAsync(address, cancel).ConfigureAwait(false);
        ResponseCode = content.ResponseCode;
        var decoded = PictureDecoder.Decode(content.Bytes, address.FileName, maxSide, cancel, turns);
        if (finish != null) decoded = finish(decoded);
        bool kept;
        lock (gate)
        {
            // Checked under the lock so a Dispose that has already freed the pixels is not undone.
            kept = !cancel.IsCancellationRequested;
            if (kept) picture = decoded;
        }
        if (!kept)
        {
            // Replaced while it was decoding: the pixels nobody will show go at once. Waited for here, on the pool,
            // because photos coming one after another allocate faster than a background collection gives back.
            CollectIfLarge(decoded.Rgba.Length, blocking: true);
            cancel.ThrowIfCancellationRequested();
        }
        Complete(RequestResult.Success);
    }

    private void Fail(RequestFailedException failure)
    {
        if (failure.ResponseCode != 0) ResponseCode = failure.ResponseCode;
        Complete(failure.Result, failure.Message);
    }
}
