namespace Velora.Platform.Recording;

/// <summary>The time stamps frames and samples carry into a recording; the first reading is zero.</summary>
public interface IRecordingClock
{
    /// <summary>Nanoseconds since the first call; safe from the main and the audio thread at once.</summary>
    long TimestampNs();
}
