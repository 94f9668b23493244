using Velora.Platform.Rendering;

namespace Velora.Platform.Recording;

/// <summary>
/// Records frames and sound into one MP4 file at a constant frame rate. Frames and sample blocks carry time
/// stamps from one <see cref="IRecordingClock"/>; the recorder puts each on its place in the file.
/// </summary>
public interface IMp4Recorder : IDisposable
{
    /// <summary>The file being written (reported complete only once it is whole).</summary>
    string OutputPath { get; }

    RecordingParameters Parameters { get; }

    /// <summary>
    /// A render target of the recording's size to draw or copy the next frame into; the same one each time, owned
    /// by the recorder and released when it finishes.
    /// </summary>
    RenderTarget AcquireFrame();

    /// <summary>Main thread: takes the frame drawn into <see cref="AcquireFrame"/>'s target, stamped <paramref name="timestampNs"/>.</summary>
    void CommitFrame(RenderTarget frame, long timestampNs);

    /// <summary>Any thread: takes interleaved samples of the recording's channel count, the first one stamped <paramref name="timestampNs"/>.</summary>
    void CommitSamples(ReadOnlySpan<float> interleaved, long timestampNs);

    /// <summary>Main thread: ends the recording and releases its render target; later commits are ignored. The outcome is reported on another thread.</summary>
    void Finish();

    RecordingStats Stats { get; }
}
