namespace Velora.Platform.Audio;

/// <summary>Where mixed audio goes: a sound card, a null sink paced by the wall clock, or a device stepped by the frame loop.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Begins pulling blocks from the mixer.</summary>
    void Start();

    /// <summary>
    /// Called by the frame loop with the frame's time; a stepped device renders the mixer up to it,
    /// a device with its own thread ignores it.
    /// </summary>
    void AdvanceTo(double seconds);
}
