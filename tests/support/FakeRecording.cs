using Velora.Platform.Recording;
using Velora.Platform.Rendering;

namespace Velora.Tests.Support;

/// <summary>A recording backend that writes a small file per recording and lets the test finish it when it likes.</summary>
public sealed class FakeRecording(string folder) : IRecordingBackend
{
    public List<FakeRecorder> Recorders { get; } = [];

    /// <summary>When set, starting a recorder fails with this, as when ffmpeg is missing.</summary>
    public Exception? StartFailure { get; set; }

    /// <summary>When set, a finished recorder reports its file only once the test calls <see cref="FakeRecorder.Complete"/>.</summary>
    public bool CompleteLater { get; set; }

    /// <summary>Makes each recording's clock; the wall clock unless a test needs time it can predict.</summary>
    public Func<IRecordingClock> Clock { get; set; } = () => new WallRecordingClock();

    public IRecordingClock CreateClock() => Clock();

    public IMp4Recorder CreateRecorder(RecordingParameters parameters, Action<string> onComplete, Action<string> onFailed)
    {
        if (StartFailure is { } failure) throw failure;
        var path = Path.Combine(folder, $"recording_{Recorders.Count}.mp4");
        var recorder = new FakeRecorder(parameters, path, onComplete, onFailed, CompleteLater);
        Recorders.Add(recorder);
        return recorder;
    }
}

public sealed class FakeRecorder(RecordingParameters parameters, string path, Action<string> onComplete, Action<string> onFailed,
    bool completeLater = false) : IMp4Recorder
{
    private readonly RenderTarget target = new("frame", parameters.Width, parameters.Height);

    public string OutputPath { get; } = path;
    public RecordingParameters Parameters { get; } = parameters;
    public int Frames => FrameStamps.Count;

    /// <summary>The time stamp of each frame committed before finishing, in nanoseconds.</summary>
    public List<long> FrameStamps { get; } = [];
    public long Samples { get; private set; }
    public bool Finished { get; private set; }
    public RecordingStats Stats => default;

    public RenderTarget AcquireFrame() => target;

    public void CommitFrame(RenderTarget frame, long timestampNs)
    {
        if (!Finished) FrameStamps.Add(timestampNs);
    }

    public void CommitSamples(ReadOnlySpan<float> interleaved, long timestampNs)
    {
        if (!Finished) Samples += interleaved.Length;
    }

    /// <summary>Writes the file and reports it complete at once (on the calling thread), unless it was made to complete later.</summary>
    public void Finish()
    {
        Finished = true;
        File.WriteAllText(OutputPath, "video");
        if (!completeLater) onComplete(OutputPath);
    }

    /// <summary>The file is complete: reports it, as the encoder's thread would.</summary>
    public void Complete() => onComplete(OutputPath);

    public void Fail(string message) => onFailed(message);

    /// <summary>Before it was finished: abandoned, as the real recorder is (no file, the failure reported).</summary>
    public void Dispose()
    {
        if (Finished || Abandoned) return;
        Abandoned = true;
        onFailed("abandoned");
    }

    public bool Abandoned { get; private set; }
}
