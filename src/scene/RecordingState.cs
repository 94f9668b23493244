namespace Velora;

/// <summary>Where the recording pipeline is; one recording at a time.</summary>
public enum RecordingState
{
    /// <summary>No recording is asked for: a request may start one.</summary>
    Idle,

    /// <summary>A request was taken: the delays and the preparation run, nothing is recorded yet.</summary>
    Preparing,

    /// <summary>Frames and sound go into the recorder.</summary>
    Recording,

    /// <summary>Stopped; the recorder completes the file, which is then handed over (or the failure told).</summary>
    Finishing,
}
