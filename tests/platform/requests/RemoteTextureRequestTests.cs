/*
 * Checks texture requests and the fetcher beneath them against a real HTTP server on the loopback
 * address. Most tests start a LocalWebServer with a handler for the case, send a request through
 * Start and wait until it is done before reading the result. The size cap tests call
 * ContentFetcher directly, because its constructor takes the limit. All requests in a test share
 * one HttpClient, which is disposed after the test.
 */
using System.Net;
using SkiaSharp;
using Velora.Platform.Requests;
using Velora.Tests.Support;
using static Velora.Tests.Platform.Requests.RequestFixture;

namespace Velora.Tests.Platform.Requests;

public sealed class RemoteTextureRequestTests : IDisposable
{
    private readonly FakeRenderer renderer = new();
    private readonly HttpClient http = new();

    private TextureRequest Start(string url)
    {
        var request = new FileRequests(renderer, new FakeAudioDecoder(), http).GetTexture(url);
        request.Send();
        return request;
    }

    [Fact]
    public void A_picture_served_over_http_loads()
    {
        var png = PictureFiles.Solid(30, 20, SKColors.Purple);
        using var server = new LocalWebServer((context, _) => LocalWebServer.Send(context, 200, png));
        using var request = Start(server.BaseUrl + "pics/cover.png");
        WaitUntilDone(request);

        Assert.Equal(RequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        var texture = request.GetTexture();
        // The texture takes its name from the last part of the URL path, without "pics/".
        Assert.Equal(("cover.png", 30, 20), (texture.Name, texture.Width, texture.Height));
    }

    [Fact]
    public void A_404_is_an_http_error_with_its_status()
    {
        using var server = new LocalWebServer((context, _) => LocalWebServer.Send(context, 404, "nothing here"u8.ToArray()));
        using var request = Start(server.BaseUrl + "missing.png");
        WaitUntilDone(request);

        Assert.True(request.IsHttpError);
        Assert.Equal(404, request.ResponseCode);
        // The error is the status line, with the reason phrase HttpListener supplies for 404; the
        // body text does not appear in it.
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Throws<InvalidOperationException>(request.GetTexture);
    }

    [Fact]
    public void A_host_that_refuses_the_connection_is_a_network_error()
    {
        string url;
        // The server is disposed before the request starts, so its port was valid a moment ago but
        // no longer has a listener.
        using (var server = new LocalWebServer((context, _) => LocalWebServer.Send(context, 200, [])))
            url = server.BaseUrl + "a.png";
        using var request = Start(url);
        WaitUntilDone(request);

        Assert.True(request.IsNetworkError);
        Assert.Contains("127.0.0.1", request.Error);
    }

    [Fact]
    public void Disposing_a_pending_request_cancels_it()
    {
        using var arrived = new ManualResetEventSlim();
        // The handler never answers: it waits until the server's own stop token fires, so only
        // disposing the request can end it early.
        using var server = new LocalWebServer(async (context, stop) =>
        {
            arrived.Set();
            await Task.Delay(Timeout.Infinite, stop);
        });
        var request = Start(server.BaseUrl + "slow.png");
        Assert.True(arrived.Wait(Patience.Long), "the request never reached the server");
        Assert.False(request.IsDone);
        Assert.Throws<InvalidOperationException>(request.GetTexture);

        request.Dispose();
        WaitUntilDone(request);

        Assert.True(request.IsNetworkError);
        Assert.Contains("cancelled", request.Error);
        Assert.Throws<ObjectDisposedException>(request.GetTexture);
    }

    // The cap is lowered here so the test need not send 64 MiB; the answer must be cut whether or not its length is announced.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_answer_over_the_size_cap_is_a_network_error(bool chunked)
    {
        var body = new byte[5000];
        // Unchunked, the answer announces a Content-Length of 5000, above the 4096 cap; chunked,
        // it announces none, so the excess shows only as the body is read.
        using var server = new LocalWebServer((context, _) => LocalWebServer.Send(context, 200, body, chunked));
        var fetcher = new ContentFetcher(http, TimeSpan.FromSeconds(30), maxBodyBytes: 4096);

        var failure = await Assert.ThrowsAsync<RequestFailedException>(() =>
            fetcher.FetchAsync(RequestAddress.Parse(server.BaseUrl + "big.png"), CancellationToken.None));

        Assert.Equal(RequestResult.ConnectionError, failure.Result);
        Assert.Contains("larger than", failure.Message);
    }

    [Fact]
    public async Task An_answer_within_the_cap_is_read_whole()
    {
        // Exactly 4096 bytes, so the cap itself is still allowed. The values run 0 to 255 sixteen
        // times, which lets the comparison catch lost or reordered bytes.
        var body = Enumerable.Range(0, 4096).Select(i => (byte)i).ToArray();
        using var server = new LocalWebServer((context, _) => LocalWebServer.Send(context, 200, body, chunked: true));
        var fetcher = new ContentFetcher(http, TimeSpan.FromSeconds(30), maxBodyBytes: 4096);

        var content = await fetcher.FetchAsync(RequestAddress.Parse(server.BaseUrl + "ok.png"), CancellationToken.None);

        Assert.Equal(body, content.Bytes);
    }

    public void Dispose() => http.Dispose();
}
