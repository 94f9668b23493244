namespace Velora.Platform.Requests;

/// <summary>
/// Runs a request's work once on the thread pool and turns any failure into the result it reports.
/// Cancelling stops the work at its next check; the failure handler still runs, so a waiter sees the end.
/// </summary>
internal sealed class RequestWork
{
    // No timer is attached, so the source holds nothing that needs freeing.
    private readonly CancellationTokenSource cancel = new();
    private int started;

    public void Start(Func<CancellationToken, Task> work, Action<RequestFailedException> fail)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var token = cancel.Token;
        _ = Task.Run(async () =>
        {
            try { await work(token).ConfigureAwait(false); }
            catch (Exception e) { fail(Classify(e, token)); }
        });
    }

    public void Cancel() => cancel.Cancel();

    /// <summary>Missing files, refused connections and timeouts are network errors; anything else failed on the content.</summary>
    internal static RequestFailedException Classify(Exception error, CancellationToken cancelled) => error switch
    {
        _ when cancelled.IsCancellationRequested => new(RequestResult.ConnectionError, "The request was cancelled."),
        RequestFailedException failure => failure,
        IOException or UnauthorizedAccessException or HttpRequestException or OperationCanceledException =>
            new(RequestResult.ConnectionError, error.Message),
        _ => new(RequestResult.DataProcessingError, error.Message),
    };
}
