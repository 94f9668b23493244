using Velora.Platform.Recording;

namespace Velora;

/// <summary>
/// One recording from its start to its end: the recorder, its clock, the audio tap and where the video goes.
/// Made when a recording starts and ended exactly once (delivered, failed or stopped half way); the destination
/// is taken at the start, so a later request cannot redirect a video that is still being completed.
/// </summary>
public sealed class VideoRecording(IRecordingClock clock, string? destination)
{
    private IMp4Recorder? recorder;
    private int ended;
    private string? stoppedBecause;

    public IRecordingClock Clock { get; } = clock;

    /// <summary>Where the finished video goes; none when no destination was given.</summary>
    public string? Destination { get; } = destination;

    /// <summary>The recorder; set once, right after it was created.</summary>
    public IMp4Recorder Recorder
    {
        get => recorder ?? throw new InvalidOperationException("The recording has no recorder yet.");
        set => recorder = recorder is null ? value : throw new InvalidOperationException("A recording has one recorder.");
    }

    public bool HasRecorder => recorder is not null;

    /// <summary>The audio tap attached for this recording.</summary>
    public AudioGetter? Tap { get; set; }

    /// <summary>Why the recording was stopped before its end, once it was.</summary>
    public string? StoppedBecause => Volatile.Read(ref stoppedBecause);

    /// <summary>Marks the recording as stopped half way; its recorder's failure then tells this reason.</summary>
    public void MarkStopped(string reason) => Interlocked.CompareExchange(ref stoppedBecause, reason, null);

    /// <summary>True for the one caller that ends the recording.</summary>
    public bool TryEnd() => Interlocked.Exchange(ref ended, 1) == 0;

    /// <summary>Whether the recording has ended (delivered, failed or stopped half way).</summary>
    public bool HasEnded => Volatile.Read(ref ended) != 0;
}
