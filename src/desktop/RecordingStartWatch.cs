using Velora.Platform.Logging;

namespace Velora.Desktop;

/// <summary>
/// A recording start ends the program once the recording's outcome has gone to the host: exit code 0 when the
/// video reached its destination, 1 otherwise, also when no recording ever started.
/// </summary>
public sealed class RecordingStartWatch
{
    private const double StartDeadlineSeconds = 5;

    private readonly UIManager controller;
    private readonly ILog log;
    private int outcome = -1;
    private bool started;

    public RecordingStartWatch(UIManager controller, ILog log)
    {
        this.controller = controller;
        this.log = log;
        controller.RecordingEnded += saved => Interlocked.CompareExchange(ref outcome, saved ? 0 : 1, -1);
    }

    /// <summary>The exit code once the outcome is known.</summary>
    public int? Outcome => Volatile.Read(ref outcome) is var o and >= 0 ? o : null;

    /// <summary>Called every frame: a start-up that never asked for the recording would otherwise run forever.</summary>
    public void Check(double sceneSeconds)
    {
        started |= controller.IsRecordingReserved;
        if (started || sceneSeconds < StartDeadlineSeconds || Outcome != null) return;
        log.Error("The recording did not start; see the errors above.");
        Interlocked.CompareExchange(ref outcome, 1, -1);
    }
}
