/*
 * Gets the whole content at a parsed address as one byte array, which DecodingTextureRequest then
 * decodes. FetchAsync picks the path by the kind of address: a file is checked and read with
 * status 0, while a web answer goes through DownloadAsync, which judges the status and declared
 * length before ReadCappedAsync streams the body. Nothing is kept between calls, so one instance
 * can serve several requests at once.
 */
using Velora.Platform.Files;

namespace Velora.Platform.Requests;

/// <summary>The bytes a request fetched, and the HTTP status they came with (0 for files).</summary>
internal sealed record FetchedContent(byte[] Bytes, int ResponseCode);

/// <summary>Reads the whole content at an address: a local file, or a web response within a time and size limit.</summary>
internal sealed class ContentFetcher(HttpClient http, TimeSpan timeout, long maxBodyBytes)
{
    private const int ChunkBytes = 81920;

    public async Task<FetchedContent> FetchAsync(RequestAddress address, CancellationToken cancel) => address switch
    {
        RequestAddress.LocalFile file => await ReadFileAsync(file.Path, cancel).ConfigureAwait(false),
        RequestAddress.Remote remote => await DownloadAsync(remote.Uri, cancel).ConfigureAwait(false),
        _ => throw new ArgumentOutOfRangeException(nameof(address)),
    };

    private static async Task<FetchedContent> ReadFileAsync(string path, CancellationToken cancel)
    {
        MediaFile.CheckRegular(path, "picture");
        return new FetchedContent(await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false), 0);
    }

    private async Task<FetchedContent> DownloadAsync(Uri uri, CancellationToken cancel)
    {
        // Linked, so the token fires on the caller's cancel or on the timeout, whichever comes
        // first; the one limit covers headers and body together.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            // Returning at the headers lets the status and length checks run before the body is
            // buffered.
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code >= 400)
                throw new RequestFailedException(RequestResult.ProtocolError,
                    $"HTTP/{response.Version} {code} {response.ReasonPhrase ?? response.StatusCode.ToString()}", code);
            // A missing Content-Length is null and compares as false, so such an answer passes
            // here and is bounded by ReadCappedAsync alone.
            if (response.Content.Headers.ContentLength > maxBodyBytes) throw TooLarge(uri);
            var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
                return new FetchedContent(await ReadCappedAsync(body, uri, limit.Token).ConfigureAwait(false), code);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // Reached only when the caller did not cancel, so running out of time becomes a
            // connection error; the caller's own cancel passes through unchanged.
            throw new RequestFailedException(RequestResult.ConnectionError, $"No complete answer from {uri} within {timeout.TotalSeconds:0.#} s.");
        }
        catch (HttpRequestException e)
        {
            throw new RequestFailedException(RequestResult.ConnectionError, $"Cannot fetch {uri}: {e.Message}");
        }
    }

    /// <summary>Streams the body and stops as soon as it passes the cap, so a huge answer is never held.</summary>
    private async Task<byte[]> ReadCappedAsync(Stream body, Uri uri, CancellationToken cancel)
    {
        using var content = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            // Tested before the write: with a cap of 100 bytes and 90 held, a chunk of 10 is kept
            // and one of 11 throws.
            if (content.Length + read > maxBodyBytes) throw TooLarge(uri);
            content.Write(chunk, 0, read);
        }
        return content.ToArray();
    }

    private RequestFailedException TooLarge(Uri uri) =>
        new(RequestResult.ConnectionError, $"The answer from {uri} is larger than {maxBodyBytes / (1024.0 * 1024.0):0.##} MiB; it was not read further.");
}
