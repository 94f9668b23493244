using Velora.Platform.Logging;
using Velora.Platform.Rendering;

namespace Velora.Platform.Recording;

/// <summary>
/// Records with the ffmpeg program into the data directory; the clock comes from the host (wall or virtual time).
/// Without a preset, each recording's frame size chooses one.
/// </summary>
public sealed class FfmpegRecordingBackend(string dataDirectory, IRenderer renderer, ILog log, TimeProvider wallClock,
    Func<IRecordingClock> clocks, string? preset = null) : IRecordingBackend
{
    public IRecordingClock CreateClock() => clocks();

    public IMp4Recorder CreateRecorder(RecordingParameters parameters, Action<string> onComplete, Action<string> onFailed) =>
        FfmpegMp4Recorder.Start(parameters, dataDirectory, renderer, onComplete, onFailed, log, wallClock, preset);
}
