namespace Velora.Platform.Audio;

/// <summary>
/// A decoder that can start on one song before anyone asks for it. A recording start knows its song from the store
/// before the window and the scene exist, and its first frame waits for the song (a four-minute song takes about
/// 0.3 s to decode): decoded while the window opens, the wait is gone. The first song asked for takes the early
/// decode when it is the same file, unchanged since; any other request drops it, so an early decode nobody wanted
/// holds no memory past the first request.
/// </summary>
public sealed class AheadAudioDecoder(IAudioDecoder inner) : IAudioDecoder
{
    private readonly Lock gate = new();
    private Ahead? ahead;

    /// <summary>Starts decoding <paramref name="path"/> on the thread pool; a song started earlier is dropped.</summary>
    public void Start(string path)
    {
        var full = Path.GetFullPath(path);
        var stamp = StampOf(full);
        var decode = Task.Run(() => inner.Decode(full));
        // A failed early decode is only looked at if its song is asked for, and then decoded again.
        decode.ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        lock (gate) ahead = new Ahead(full, stamp, decode);
    }

    public AudioClip Decode(string path, CancellationToken cancel = default)
    {
        Ahead? early;
        lock (gate)
        {
            early = ahead;
            ahead = null;
        }
        if (early is { } e && e.Path == Path.GetFullPath(path))
        {
            try
            {
                e.Decode.Wait(cancel);
            }
            catch (AggregateException)
            {
                // Decoded again below: the error then comes as a request's own (a missing file, say).
            }
            if (e.Decode.IsCompletedSuccessfully && StampOf(e.Path) == e.Stamp) return e.Decode.Result;
        }
        return inner.Decode(path, cancel);
    }

    /// <summary>What tells a file changed since the early decode began: its length and its last write.</summary>
    private static (long Length, DateTime Written)? StampOf(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? (file.Length, file.LastWriteTimeUtc) : null;
    }

    private sealed record Ahead(string Path, (long Length, DateTime Written)? Stamp, Task<AudioClip> Decode);
}
