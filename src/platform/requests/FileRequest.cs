using Velora.Platform.Runtime;

namespace Velora.Platform.Requests;

public enum RequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// A request for the content at a URL ("file:///" + path, or http/https). It works off the main thread once
/// sent; the main thread polls <see cref="IsDone"/> and then reads the result. Dispose releases what it holds.
/// </summary>
public abstract class FileRequest(string url) : IPendingRequest, IDisposable
{
    private volatile bool done;

    public string Url { get; } = url;
    public bool IsDone => done;
    public RequestResult Result { get; private set; } = RequestResult.InProgress;

    /// <summary>Why the request failed, or none.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of a remote request; 0 for files.</summary>
    public int ResponseCode { get; protected set; }

    public bool IsNetworkError => Result == RequestResult.ConnectionError;
    public bool IsHttpError => Result == RequestResult.ProtocolError;
    public bool IsDisposed { get; private set; }

    /// <summary>Starts the work; completion is seen through <see cref="IsDone"/>.</summary>
    public abstract void Send();

    /// <summary>Called by a backend when the work has ended, from any thread.</summary>
    protected void Complete(RequestResult result, string? error = null)
    {
        Result = result;
        Error = error;
        done = true;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Release();
        GC.SuppressFinalize(this);
    }

    /// <summary>Frees decoded content and cancels pending work.</summary>
    protected virtual void Release() { }
}
