using Velora.Platform.Audio;

namespace Velora.Tests.Visuals;

/// <summary>A microphone the test drives: its devices, the clip it handed out, and the position it reports.</summary>
internal sealed class FakeMicrophone(params string[] devices) : IMicrophone
{
    public IReadOnlyList<string> Devices => devices;
    public AudioClip? Clip { get; private set; }
    public string? StartedOn { get; private set; }
    public int Position { get; set; }
    public bool Ended { get; private set; }

    public AudioClip Start(string? device, bool loop, int lengthSeconds, int frequency)
    {
        StartedOn = device;
        return Clip = new AudioClip("capture", new float[lengthSeconds * frequency], 1, frequency);
    }

    public int GetPosition(string? device) => device == StartedOn && !Ended ? Position : 0;

    /// <summary>Set to false to unplug the device.</summary>
    public bool Plugged { get; set; } = true;

    public bool IsRecording(string? device) => device == StartedOn && !Ended && Plugged;

    public void End(string? device) => Ended = true;

    public void Dispose() { }
}
