namespace Velora.Platform.Recording;

/// <summary>
/// What a recording did with what it was given, for benchmarks and the log. Audio counts are sample frames
/// (one sample per channel).
/// </summary>
/// <param name="FramesCommitted">Every frame handed to the recorder while it ran.</param>
/// <param name="SlotsFilled">Frame-grid slots that got a frame of their own.</param>
/// <param name="SlotsRepeated">Slots that repeat the frame before them (or, before the first frame, the first one).</param>
/// <param name="FramesReplaced">Frames overwritten by a later frame for the same slot.</param>
/// <param name="FramesLate">Frames for a slot already sent to the encoder; dropped.</param>
/// <param name="FramesDropped">Frames dropped because the encoder stayed too far behind; their slots repeat.</param>
/// <param name="AudioGapFilled">Silence put where no samples came.</param>
/// <param name="AudioTrimmed">Samples cut because they overlapped samples already placed.</param>
/// <param name="AudioDropped">Samples dropped because the encoder stayed too far behind; their place turns silent.</param>
public readonly record struct RecordingStats(
    long FramesCommitted,
    long SlotsFilled,
    long SlotsRepeated,
    long FramesReplaced,
    long FramesLate,
    long FramesDropped,
    long AudioGapFilled,
    long AudioTrimmed,
    long AudioDropped);
