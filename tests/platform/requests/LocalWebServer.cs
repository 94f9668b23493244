using System.Net;
using System.Net.Sockets;

namespace Velora.Tests.Platform.Requests;

/// <summary>An HTTP server on 127.0.0.1 at a free port, answering every request with the given handler.</summary>
internal sealed class LocalWebServer : IDisposable
{
    private readonly HttpListener listener;
    // No timer is attached, so the source holds nothing that needs freeing; handlers may still read its token.
    private readonly CancellationTokenSource stopping = new();

    public LocalWebServer(Func<HttpListenerContext, CancellationToken, Task> handle)
    {
        listener = Listen(out var port);
        BaseUrl = $"http://127.0.0.1:{port}/";
        _ = Task.Run(() => ServeAsync(handle));
    }

    public string BaseUrl { get; }

    public static async Task Send(HttpListenerContext context, int status, byte[] body, bool chunked = false)
    {
        context.Response.StatusCode = status;
        context.Response.SendChunked = chunked;
        if (!chunked) context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    private async Task ServeAsync(Func<HttpListenerContext, CancellationToken, Task> handle)
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) when (stopping.IsCancellationRequested) { return; }
            _ = Task.Run(async () =>
            {
                try { await handle(context, stopping.Token); }
                catch (Exception) when (!stopping.IsCancellationRequested) { context.Response.Abort(); }
            });
        }
    }

    // The port is found free and then claimed; another process may take it in between, so a few tries are allowed.
    private static HttpListener Listen(out int port)
    {
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return listener;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Close();
    }
}
