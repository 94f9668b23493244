namespace Velora.Platform.Audio;

/// <summary>
/// Live capture from the machine's input devices into a clip that fills as it records. What a backend must
/// provide: the names of the capture devices (empty when there are none, which callers must handle), a capture
/// started on one of them into a mono clip of a given length and rate, and how far it has written. Main thread.
/// </summary>
public interface IMicrophone : IDisposable
{
    /// <summary>The capture devices, in a stable order; none on a machine without one.</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>
    /// Starts recording <paramref name="device"/> (none: the default one) into a new mono clip of
    /// <paramref name="lengthSeconds"/> at <paramref name="frequency"/> Hz. A looping capture goes on from the clip's
    /// start when it reaches its end; one that does not loop stops there. A capture already running on the device is ended.
    /// </summary>
    AudioClip Start(string? device, bool loop, int lengthSeconds, int frequency);

    /// <summary>The frame of the clip the capture on <paramref name="device"/> writes next; 0 before its first samples and when none runs.</summary>
    int GetPosition(string? device);

    /// <summary>Whether a capture started on <paramref name="device"/> is still recording: false once ended, or once the device went away.</summary>
    bool IsRecording(string? device);

    /// <summary>Ends the capture on <paramref name="device"/>, if one runs.</summary>
    void End(string? device);
}

/// <summary>A machine with no capture device: the list is empty, and a capture records silence that never moves.</summary>
public sealed class NoMicrophone : IMicrophone
{
    public IReadOnlyList<string> Devices => [];

    public AudioClip Start(string? device, bool loop, int lengthSeconds, int frequency) =>
        new("Microphone", new float[Math.Max(1, lengthSeconds) * Math.Max(1, frequency)], 1, Math.Max(1, frequency));

    public int GetPosition(string? device) => 0;

    public bool IsRecording(string? device) => false;

    public void End(string? device) { }

    public void Dispose() { }
}
