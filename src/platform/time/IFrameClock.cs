namespace Velora.Platform.Time;

/// <summary>Where the frame loop's time comes from: the wall clock or exact virtual steps.</summary>
public interface IFrameClock
{
    /// <summary>Scene time in seconds for the next frame; non-decreasing.</summary>
    double NextFrame();
}
