/*
 * Loads a song file into an AudioClip on a worker and hands it to the thread that polls IsDone.
 * Send starts Run, which decodes, stores the clip under gate and then completes. GetClip throws
 * until that has happened, and again once the request is disposed.
 */
using Velora.Platform.Audio;

namespace Velora.Platform.Requests;

/// <summary>Decodes a song file off the main thread. A clip whose decoding failed is still a result: its load state says so.</summary>
internal sealed class DecodingAudioClipRequest(string url, IAudioDecoder decoder) : AudioClipRequest(url)
{
    private readonly RequestWork work = new();
    private readonly Lock gate = new();
    private AudioClip? clip;

    public override void Send() => work.Start(Run, failure => Complete(failure.Result, failure.Message));

    public override AudioClip GetClip()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!IsDone) throw new InvalidOperationException($"The song at '{Url}' has not finished loading.");
        if (Result != RequestResult.Success) throw new InvalidOperationException(Error);
        lock (gate) return clip ?? throw new ObjectDisposedException(nameof(DecodingAudioClipRequest));
    }

    protected override void Release()
    {
        work.Cancel();
        lock (gate) clip = null;
    }

    private Task Run(CancellationToken cancel)
    {
        if (RequestAddress.Parse(Url) is not RequestAddress.LocalFile file)
            throw new RequestFailedException(RequestResult.ConnectionError, $"Songs are read from files only, not from '{Url}'.");
        var decoded = decoder.Decode(file.Path, cancel);
        lock (gate)
        {
            // Release cancels before it takes gate, so either this check keeps a late clip from
            // being stored or Release clears it afterwards.
            cancel.ThrowIfCancellationRequested();
            clip = decoded;
        }
        // Comes after the store, because IsDone is what lets GetClip read the clip.
        Complete(RequestResult.Success);
        return Task.CompletedTask;
    }
}
