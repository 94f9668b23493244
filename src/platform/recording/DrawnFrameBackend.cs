using Velora.Platform.Logging;
using Velora.Platform.Rendering;

namespace Velora.Platform.Recording;

/// <summary>
/// A drawing process's recordings (<see cref="DrawnFrameSender"/>): the frames of its blocks go to the recording
/// process's socket at <paramref name="socketPath"/>; the clock comes from the host, as the recording process's does.
/// </summary>
public sealed class DrawnFrameBackend(string socketPath, string dataDirectory, IRenderer renderer, ILog log, Func<IRecordingClock> clocks)
    : IRecordingBackend
{
    public IRecordingClock CreateClock() => clocks();

    public IMp4Recorder CreateRecorder(RecordingParameters parameters, Action<string> onComplete, Action<string> onFailed) =>
        DrawnFrameSender.Start(parameters, socketPath, dataDirectory, renderer, onComplete, onFailed, log);
}
