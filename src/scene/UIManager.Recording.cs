using System.Globalization;
using Velora.Platform.Files;
using Velora.Platform.Logging;
using Velora.Platform.Recording;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Records the preview with the song into an MP4 file and hands the file to the host.</summary>
public sealed partial class UIManager
{
    public IRecordingClock? clock;
    public IMp4Recorder? mediaRecorder;
    public AudioGetter? tempAudio;

    private const int FrameRate = 30;
    private const int VideoBitrate = 5909760;
    private const int KeyframeInterval = 3;

    private IRecordingBackend Recording => Scene.Services.Recording;

    /// <summary>Set from the moment a recording is asked for until it has stopped.</summary>
    private bool recordingReserved;

    /// <summary>The recording clock at the last frame tick: the moment the camera's picture now shows.</summary>
    private long? lastTickNs;

    /// <summary>
    /// Raised once per recording when its outcome is known: true when the video reached its destination.
    /// May come on the recorder's thread.
    /// </summary>
    public event Action<bool>? RecordingEnded;

    /// <summary>Whether a recording is asked for, being prepared or running.</summary>
    public bool IsRecordingReserved => recordingReserved;

    /// <summary>Claims the recorder for a new recording; false while another one is asked for or runs.</summary>
    public bool TryReserveRecording()
    {
        if (recordingReserved) return false;
        recordingReserved = true;
        return true;
    }

    /// <summary>0 low, 1 medium, anything else high; the recording camera renders into the chosen target from now on.</summary>
    public void SelectSaveQuality(int quality)
    {
        saveQuality = quality switch
        {
            0 => lowQuality,
            1 => mediumQuality,
            _ => highQuality,
        };
        recordingCamera.TargetTexture = saveQuality;
        SaveVideoBtn();
    }

    /// <summary>Prepares the audio and the display and starts the recording task.</summary>
    public void SaveVideoBtn()
    {
        recordingReserved = true;
        audioSource.Stop();
        alternateAudioSource.Clip = audioSource.Clip;
        alternateAudioSource.Loop = false;
        progressPanel.SetActive(true);
        progressTxt.Text = "0%";
        if (shouldShowWatermark) waterMarkPage.SetActive(true);
        StartTask(RecordVideo());
    }

    public IEnumerator<Wait?> RecordVideo()
    {
        yield return Wait.EndOfFrame;
        // The recording and its tap come first: the mixer runs on its own thread, and a song started before them
        // would lose its first blocks to the video (and the sound would sit early against the picture).
        try
        {
            StartRecording();
        }
        catch (Exception e)
        {
            talkToAndroid.SendErrorMessage("Error Saving Video File " + e.Message);
        }
        audioSource.Play();
        alternateAudioSource.Play();
        yield return Wait.Seconds(audioClipSize);
        StopRecording();
    }

    public void StartRecording()
    {
        clock = Recording.CreateClock();
        lastTickNs = null;
        var audio = Scene.Services.Audio;
        var parameters = new RecordingParameters(saveQuality.Width, saveQuality.Height, FrameRate,
            audio.OutputSampleRate, audio.OutputChannels, VideoBitrate, KeyframeInterval);
        mediaRecorder = Recording.CreateRecorder(parameters, OnVideo, OnVideoFailed);
        AudioGetter.videoRecorder = mediaRecorder;
        AudioGetter.clock = clock;
        tempAudio = (AudioGetter)audioSource.Object.AddComponent(new AudioGetter());
        isVideoRecording = true;
    }

    public void StopRecording()
    {
        audioSource.Stop();
        alternateAudioSource.Stop();
        waterMarkPage.SetActive(false);
        isVideoRecording = false;
        var recorder = mediaRecorder;
        recorder?.Finish();
        mediaRecorder = null;
        progressPanel.SetActive(false);
        preview.Texture = recordingCamera.TargetTexture;
        if (tempAudio != null)
        {
            tempAudio.Enabled = false;
            tempAudio = null;
        }
        recordingReserved = false;
        if (recorder is null) RecordingEnded?.Invoke(false); // nothing was recorded, so no file will follow
    }

    /// <summary>The recording half of the frame tick: progress, preview and this frame into the video.</summary>
    private void RecordingFrameTick()
    {
        if (!isVideoRecording) return;
        var progress = audioSource.Time * 100f / audioClipSize;
        progressTxt.Text = progress.ToString("0.00", CultureInfo.CurrentCulture) + " %";
        preview.Texture = recordingCamera.TargetTexture;
        if (mediaRecorder is { } recorder && clock is { } recordingClock && recordingCamera.TargetTexture is { } target)
        {
            var frame = recorder.AcquireFrame();
            // The camera draws its target afresh before anything shows it again, so its picture can be moved, not
            // copied. A renderer whose targets hold no pictures has nothing to move (its recorder refuses to start).
            if (Scene.Services.Renderer is IRenderTargetCopy device) device.MoveRenderTarget(target, frame);
            // Frame ticks come before the render, so the target holds the last frame's picture, drawn from the
            // scene as it stood at the last tick: stamped now, every picture reached the video a frame after its sound.
            var now = recordingClock.TimestampNs();
            recorder.CommitFrame(frame, lastTickNs ?? now);
            lastTickNs = now;
        }
    }

    /// <summary>The recorder's completion callback, possibly on its own thread: touches no scene object.</summary>
    public void OnVideo(string path)
    {
        Log.Info("Saved Video " + path);
        if (fileSavePath is not { } destination)
        {
            talkToAndroid.SendErrorMessage("Video Save Path is not given");
            RecordingEnded?.Invoke(false);
            return;
        }
        Log.Info(destination);
        try
        {
            // A folder takes the video under the recorder's own name.
            var target = Directory.Exists(destination) ? Path.Combine(destination, Path.GetFileName(path)) : destination;
            var full = Path.GetFullPath(target) == Path.GetFullPath(path) ? path : FileMover.Move(path, target);
            Log.Info("Filename " + full);
            videoSavedPath = full;
            SendPathToAndroid(videoSavedPath);
            RecordingEnded?.Invoke(true);
        }
        catch (Exception e)
        {
            videoSavedPath = path;
            Log.Error("Video Save Error " + e.Message);
            SendPathToAndroid(videoSavedPath);
            talkToAndroid.SendErrorMessage("Video Save Error " + e.Message);
            RecordingEnded?.Invoke(false);
        }
    }

    /// <summary>The encoder failed: no file is handed over, the host is told why.</summary>
    private void OnVideoFailed(string message)
    {
        Log.Error("Video Save Error " + message);
        talkToAndroid.SendErrorMessage("Video Save Error " + message);
        RecordingEnded?.Invoke(false);
    }

    public void SendPathToAndroid(string videoSavedPath) => talkToAndroid.SendSavedVideoPath(videoSavedPath);
}
