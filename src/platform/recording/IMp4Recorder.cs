using Velora.Platform.Rendering;

namespace Velora.Platform.Recording;

/// <summary>
/// Records frames and sound into one MP4 file at a constant frame rate. Frames and sample blocks carry time
/// stamps from one <see cref="IRecordingClock"/>; the recorder puts each on its place in the file. Exactly one of
/// the outcome callbacks given at its start follows, once: the finished file's path, or why there is none. It
/// may come on a thread of the recorder's own, and before <see cref="Finish"/> returns.
/// <para>
/// Disposing it (main thread) abandons a recording not yet finished: its partial file is removed and the failure
/// callback follows. A finished one goes on completing its file. Either way its render targets are released.
/// </para>
/// </summary>
public interface IMp4Recorder : IDisposable
{
    /// <summary>The finished file's path; nothing carries this name before the file is whole.</summary>
    string OutputPath { get; }

    RecordingParameters Parameters { get; }

    /// <summary>
    /// Main thread: a render target of the recording's size to draw or copy the next frame into, owned by the
    /// recorder (which may give a different one for each frame) and released when it finishes.
    /// </summary>
    RenderTarget AcquireFrame();

    /// <summary>
    /// Main thread: takes the frame drawn into the target <see cref="AcquireFrame"/> last gave, stamped
    /// <paramref name="timestampNs"/>. Ignored once the recording is finished or abandoned.
    /// </summary>
    void CommitFrame(RenderTarget frame, long timestampNs);

    /// <summary>
    /// Any thread: takes interleaved samples of the recording's channel count, the first one stamped
    /// <paramref name="timestampNs"/>; copies them before it returns. Ignored once the recording is finished or abandoned.
    /// </summary>
    void CommitSamples(ReadOnlySpan<float> interleaved, long timestampNs);

    /// <summary>Main thread: ends the recording and releases its render targets; the file is completed afterwards.</summary>
    void Finish();

    /// <summary>How the frames and the sound were placed so far.</summary>
    RecordingStats Stats { get; }
}
