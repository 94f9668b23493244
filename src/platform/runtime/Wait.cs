namespace Velora.Platform.Runtime;

/// <summary>What a delayed task waits for before it continues. Yielding null waits for the next frame.</summary>
public abstract record Wait
{
    public static readonly Wait NextFrame = new WaitNextFrame();
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);
    public static Wait For(IPendingRequest request) => new WaitRequest(request);
}

public sealed record WaitSeconds(float Duration) : Wait;

public sealed record WaitNextFrame : Wait;

/// <summary>Resumes after this frame has been rendered.</summary>
public sealed record WaitEndOfFrame : Wait;

public sealed record WaitRequest(IPendingRequest Request) : Wait;

/// <summary>Something that completes later, e.g. a file request; polled on the main thread.</summary>
public interface IPendingRequest
{
    bool IsDone { get; }
}
