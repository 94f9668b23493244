namespace Velora.Platform.Requests;

/// <summary>A request that ended without content: the result it reports and why.</summary>
internal sealed class RequestFailedException(RequestResult result, string message, int responseCode = 0) : Exception(message)
{
    public RequestResult Result { get; } = result;

    /// <summary>The HTTP status that caused it, or 0.</summary>
    public int ResponseCode { get; } = responseCode;
}
