using Velora.Platform.Logging;
using Velora.Platform.Rendering;

namespace Velora.Platform.Recording;

/// <summary>
/// Records with the ffmpeg program into the data directory; the clock comes from the host (wall or virtual time).
/// Without a preset, each recording's frame size chooses one. A shared recording takes the frames the other
/// processes draw from <paramref name="drawn"/>.
/// </summary>
public sealed class FfmpegRecordingBackend(string dataDirectory, IRenderer renderer, ILog log, TimeProvider wallClock,
    Func<IRecordingClock> clocks, string? preset = null, IDrawnFrames? drawn = null) : IRecordingBackend
{
    public IRecordingClock CreateClock() => clocks();

    public IMp4Recorder CreateRecorder(RecordingParameters parameters, Action<string> onComplete, Action<string> onFailed) =>
        FfmpegMp4Recorder.Start(parameters, dataDirectory, renderer, onComplete, onFailed, log, wallClock, preset, drawn: drawn);
}
