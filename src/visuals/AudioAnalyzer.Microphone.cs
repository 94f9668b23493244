using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// Live input. The capture goes into a clip of its own and the analysis window ends at the capture's position;
/// the source keeps the song, so a user playing along still hears it. A capture that brings no samples within
/// <see cref="microphonePatience"/> seconds of real time is given up for the source's own clip.
/// </summary>
public sealed partial class AudioAnalyzer
{
    /// <summary>Seconds of real time a capture may take to deliver its first samples; a sound server answers within a fraction of that.</summary>
    public float microphonePatience = 3f;

    private const int CaptureSeconds = 10;

    private string? captureDevice;
    private bool capturing;

    private IMicrophone Microphone => Scene.Services.Microphone;

    private int CapturePosition => Microphone.GetPosition(captureDevice);

    /// <summary>A capture whose device went away is given up for the song, as one that never started is.</summary>
    private void CheckCapture()
    {
        if (!capturing || Microphone.IsRecording(captureDevice)) return;
        Microphone.End(captureDevice);
        capturing = false;
        RevertToClip($"The microphone '{captureDevice}' stopped recording.", startSource: false);
    }

    private void StartMicrophone()
    {
        var devices = Microphone.Devices;
        if (devices.Count == 0)
        {
            RevertToClip("No microphone or other audio input device present. Please add one in order to use analysis with live audio.");
            return;
        }
        if (inputDeviceNumber < 0 || inputDeviceNumber >= devices.Count)
        {
            RevertToClip($"There is no input device {inputDeviceNumber}; the devices are {string.Join(", ", devices.Select((d, i) => $"{i} '{d}'"))}.");
            return;
        }
        captureDevice = devices[inputDeviceNumber];
        micClip = Microphone.Start(captureDevice, loop: true, CaptureSeconds, samplerate);
        capturing = true;
        Scene.Log.Info("Microphone " + captureDevice);
        StartTask(WaitForCapture());
    }

    private IEnumerator<Wait?> WaitForCapture()
    {
        // Real time, not scene time: the device runs on the wall clock even when the scene's clock is virtual.
        var clock = Scene.Services.WallClock;
        var started = clock.GetTimestamp();
        while (capturing && CapturePosition <= 0)
        {
            if (clock.GetElapsedTime(started).TotalSeconds >= microphonePatience)
            {
                Microphone.End(captureDevice);
                capturing = false;
                // The song has been playing meanwhile; it goes on as it is.
                RevertToClip($"The microphone '{captureDevice}' sent nothing within {microphonePatience} s.", startSource: false);
                yield break;
            }
            yield return null;
        }
    }

    private void RevertToClip(string why, bool startSource = true)
    {
        usesMicrophone = false;
        Scene.Log.Info(why);
        Scene.Log.Info("Reverting to use the audio clip provided...");
        micClip = audioSource.Clip;
        if (micClip is not null) samplerate = micClip.SampleRate;
        if (startSource) audioSource.Play();
    }

    protected override void OnDestroy()
    {
        if (capturing) Microphone.End(captureDevice);
    }
}
