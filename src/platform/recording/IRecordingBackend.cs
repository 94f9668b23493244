namespace Velora.Platform.Recording;

/// <summary>Makes the clock and the recorder of one recording; chosen by the host with the rest of the platform.</summary>
public interface IRecordingBackend
{
    IRecordingClock CreateClock();

    /// <summary>Starts a recording; <paramref name="onComplete"/> gets the finished file's path, <paramref name="onFailed"/> why there is none.</summary>
    IMp4Recorder CreateRecorder(RecordingParameters parameters, Action<string> onComplete, Action<string> onFailed);
}

/// <summary>For scenes that cannot record (tests, tools): asking for a recording fails with a clear text.</summary>
public sealed class UnavailableRecordingBackend : IRecordingBackend
{
    public IRecordingClock CreateClock() => new WallRecordingClock();

    public IMp4Recorder CreateRecorder(RecordingParameters parameters, Action<string> onComplete, Action<string> onFailed) =>
        throw new NotSupportedException("Video recording is not available here.");
}
