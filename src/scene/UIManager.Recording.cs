using System.Collections.Concurrent;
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
    public const int FrameRate = 30;
    /// <summary>The bitrate of the medium target; larger targets get as many bits per pixel.</summary>
    private const int VideoBitrate = 5909760;
    /// <summary>Seconds between keyframes: a split export's pieces start on them.</summary>
    public const int KeyframeInterval = 3;

    private IRecordingBackend Recording => Scene.Services.Recording;

    // Guards the state and the current recording, which only the main thread changes (Move) and any thread may
    // read. Taken alone and briefly: nothing is called with it held.
    private readonly Lock recordingGate = new();
    private RecordingState recordingState;
    private VideoRecording? current;
    /// <summary>Preparing was entered by <see cref="TryReserveRecording"/>, whose own SaveVideoBtn is still to come.</summary>
    private bool reservationPending;
    /// <summary>Where the request being prepared or recorded delivers its video: taken with the request, gone with it.</summary>
    private string? requestDestination;

    // What the recorder's threads report, run by the main thread at its next frame tick (or while it waits for a
    // recording's end as the program ends): the host calls and the state change happen there.
    private readonly ConcurrentQueue<Action> postedOutcomes = new();
    private readonly SemaphoreSlim outcomePosted = new(0);

    /// <summary>
    /// The piece of a recording split across processes that this run makes; none: the whole recording. Set by the
    /// host before the recording starts.
    /// </summary>
    public RecordingPart? recordingPart;

    /// <summary>
    /// How the frames of a recording are shared among drawing processes, this one among them; none: this process
    /// draws them all. Set by the host before the recording starts.
    /// </summary>
    public FrameShare? frameShare;

    /// <summary>
    /// Asked when a recording fails: what outside it may have cut it short though its recorder met something else
    /// (the display gone, which a drawing process can meet first); none when nothing did. Set by the host.
    /// </summary>
    public Func<string?>? stopCause;

    /// <summary>The recording clock at the last frame tick: the moment the camera's picture now shows.</summary>
    private long? lastTickNs;

    /// <summary>
    /// Raised once per recording when its outcome is known, on the main thread: true when the video reached its
    /// destination.
    /// </summary>
    public event Action<bool>? RecordingEnded;

    public RecordingState RecordingState
    {
        get { lock (recordingGate) return recordingState; }
    }

    /// <summary>Whether a recording is asked for, being prepared, running or being completed.</summary>
    public bool IsRecordingReserved => RecordingState != RecordingState.Idle;

    /// <summary>True from the start of the recording until its stop.</summary>
    public bool isVideoRecording => RecordingState == RecordingState.Recording;

    /// <summary>The running recording's recorder; none before its start and after its stop.</summary>
    public IMp4Recorder? mediaRecorder => isVideoRecording ? current?.Recorder : null;

    /// <summary>The clock of the recording in progress.</summary>
    public IRecordingClock? clock => current?.Clock;

    /// <summary>The audio tap of the running recording.</summary>
    public AudioGetter? tempAudio => isVideoRecording ? current?.Tap : null;

    /// <summary>
    /// Claims the recorder for a new recording whose SaveVideoBtn comes later (after the bridge's delay); false
    /// while another one is asked for, runs or is completed.
    /// </summary>
    public bool TryReserveRecording(string? destination = null) => Move(RecordingState.Preparing, reserve: true, destination: destination);

    /// <summary>
    /// The destination of the request being prepared or recorded, none when idle or when the request gave none:
    /// it travels with its request, so a refused or finished one leaves nothing behind for the next.
    /// </summary>
    public string? fileSavePath
    {
        get { lock (recordingGate) return requestDestination; }
    }

    /// <summary>
    /// Main thread: the one place the recording's state changes; false, changing nothing, when the pipeline does
    /// not allow <paramref name="to"/> from the current state. A recording's own changes name it and hold only
    /// while it is the current one (a late report of an earlier recording changes nothing).
    /// </summary>
    private bool Move(RecordingState to, VideoRecording? recording = null, bool reserve = false, string? destination = null)
    {
        lock (recordingGate)
        {
            var from = recordingState;
            var allowed = (from, to) switch
            {
                // A request is taken.
                (RecordingState.Idle, RecordingState.Preparing) => recording is null,
                // The reserved request's own SaveVideoBtn, once; any other request waits for idle.
                (RecordingState.Preparing, RecordingState.Preparing) => reservationPending && !reserve && recording is null,
                // Its recorder started; or it ended before any recorder was made.
                (RecordingState.Preparing, RecordingState.Recording) => recording is not null && current is null,
                (RecordingState.Preparing, RecordingState.Idle) => recording is null && current is null,
                // Stopped at the song's end or by the program's end.
                (RecordingState.Recording, RecordingState.Finishing) => recording is not null && recording == current,
                // The outcome is known: delivered, or failed (the encoder may fail while it records).
                (RecordingState.Recording or RecordingState.Finishing, RecordingState.Idle) => recording is not null && recording == current,
                _ => false,
            };
            if (!allowed) return false;
            reservationPending = reserve && from == RecordingState.Idle;
            if (from == RecordingState.Idle) requestDestination = destination;
            if (to == RecordingState.Idle) requestDestination = null;
            recordingState = to;
            current = to switch
            {
                RecordingState.Recording => recording,
                RecordingState.Idle => null,
                _ => current,
            };
            return true;
        }
    }

    /// <summary>Any thread: hands a recorder's report to the main thread.</summary>
    private void Post(Action outcome)
    {
        postedOutcomes.Enqueue(outcome);
        outcomePosted.Release();
    }

    /// <summary>Main thread: runs the reports posted so far.</summary>
    private void RunPostedOutcomes()
    {
        while (postedOutcomes.TryDequeue(out var outcome)) outcome();
    }

    /// <summary>Main thread: runs posted reports until <paramref name="recording"/> has ended; false when it did not within <paramref name="patience"/>.</summary>
    private bool WaitForEnd(VideoRecording recording, TimeSpan patience)
    {
        var wall = Scene.Services.WallClock;
        var start = wall.GetTimestamp();
        while (true)
        {
            RunPostedOutcomes();
            if (recording.HasEnded) return true;
            var left = patience - wall.GetElapsedTime(start);
            if (left <= TimeSpan.Zero || !outcomePosted.Wait(left))
            {
                RunPostedOutcomes();
                return recording.HasEnded;
            }
        }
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
        if (!Move(RecordingState.Preparing))
        {
            Log.Error("A video is already being recorded; the new recording request is ignored.");
            return;
        }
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
        if (RecordingState != RecordingState.Preparing) yield break;   // stopped while it was being prepared
        // Without a song there is nothing to record for: a video of a frame or two is no success.
        if (audioSource.Clip is null || audioClipSize <= 0)
        {
            talkToAndroid.SendErrorMessage("Error Saving Video File No song is loaded (it is missing or could not be read; the log says why), so there is nothing to record.");
            RestoreDisplay();
            EndWithoutVideo();
            yield break;
        }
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
        if (!isVideoRecording)
        {
            // Nothing can be recorded: the request ends now rather than after the song's length, so an export
            // that cannot start says so at once.
            RestoreDisplay();
            EndWithoutVideo();
            yield break;
        }
        audioSource.Play();
        alternateAudioSource.Play();
        yield return Wait.Seconds(audioClipSize);
        if (isVideoRecording) StopRecording();   // unless the program's end stopped it first
    }

    public void StartRecording()
    {
        var recording = new VideoRecording(Recording.CreateClock(), fileSavePath);
        var tap = new AudioGetter { Recording = recording };
        lastTickNs = null;
        var audio = Scene.Services.Audio;
        var parameters = new RecordingParameters(saveQuality.Width, saveQuality.Height, FrameRate,
            audio.OutputSampleRate, audio.OutputChannels, BitrateOf(saveQuality), KeyframeInterval, recordingPart, frameShare);
        recording.Recorder = Recording.CreateRecorder(parameters, path => OnVideo(recording, path),
            message => Post(() => OnVideoFailed(recording, message)));
        if (!Move(RecordingState.Recording, recording))
        {
            recording.Recorder.Dispose();
            throw new InvalidOperationException("A recording starts only from a request being prepared.");
        }
        recording.Tap = (AudioGetter)audioSource.Object.AddComponent(tap);
    }

    /// <summary>
    /// The medium target's bitrate, scaled up by pixel count for a larger target so that it looks as good
    /// (1080×1920 has 2.25 times the pixels of 720×1280: 13 296 960 bit/s). A smaller target keeps the medium's.
    /// </summary>
    public int BitrateOf(RenderTarget target)
    {
        var ratio = (double)target.Width * target.Height / ((double)mediumQuality.Width * mediumQuality.Height);
        return (int)Math.Round(VideoBitrate * Math.Max(1, ratio));
    }

    public void StopRecording()
    {
        audioSource.Stop();
        alternateAudioSource.Stop();
        waterMarkPage.SetActive(false);
        VideoRecording? recording;
        lock (recordingGate) recording = current;
        if (recording is not null && Move(RecordingState.Finishing, recording))
        {
            // Its outcome is posted, so it is handled after this, even when it comes before Finish returns.
            recording.Recorder.Finish();
            RestoreDisplay();
            if (recording.Tap is { } tap) tap.Enabled = false;
            return;
        }
        RestoreDisplay();
        if (recording is null) EndWithoutVideo();   // nothing was recorded, so no file will follow
    }

    /// <summary>
    /// Main thread, when the program ends. A recording asked for or running is stopped half way: its encoder is
    /// ended, its partial file removed and the host told. A stopped one being completed is waited for, so the
    /// hand-back happens. Waits at most <paramref name="patience"/>; true when a recording was cut short (or its
    /// completion did not come in time).
    /// </summary>
    public bool StopRecordingForExit(string reason, TimeSpan patience)
    {
        VideoRecording? recording;
        RecordingState state;
        lock (recordingGate)
        {
            recording = current;
            state = recordingState;
        }
        switch (state)
        {
            case RecordingState.Preparing:
                talkToAndroid.SendErrorMessage($"Error Saving Video File The recording was stopped before it began ({reason}).");
                EndWithoutVideo();
                return true;
            case RecordingState.Recording when recording is not null:
                recording.MarkStopped(reason);
                audioSource.Stop();
                alternateAudioSource.Stop();
                if (recording.Tap is { } tap) tap.Enabled = false;
                Move(RecordingState.Finishing, recording);
                recording.Recorder.Dispose();   // ends the encoder; its failure brings the report
                if (!WaitForEnd(recording, patience)) Log.Error("The stopped recording's encoder did not end in time.");
                return true;
            case RecordingState.Finishing when recording is not null:
                if (WaitForEnd(recording, patience)) return false;
                Log.Error($"The recording was still being completed after {patience.TotalSeconds:0} s; the program ends without it.");
                return true;
            default:
                return false;
        }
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
            if (recordingPart is { } part)
            {
                RecordPartFrame(recorder, recordingClock, target, part);
                return;
            }
            var frame = recorder.AcquireFrame();
            // Frame ticks come before the render, so the target holds the last frame's picture, drawn from the
            // scene as it stood at the last tick: stamped now, every picture reached the video a frame after its sound.
            var now = recordingClock.TimestampNs();
            var stamp = lastTickNs ?? now;
            // The camera draws its target afresh before anything shows it again, so its picture can be moved, not
            // copied. A renderer whose targets hold no pictures has nothing to move (its recorder refuses to start).
            // A frame another process draws was not drawn here: the recorder only places it.
            if (Scene.Services.Renderer is IRenderTargetCopy device && frameShare?.Draws(FrameGrid.SlotAt(stamp, FrameRate)) != false)
                device.MoveRenderTarget(target, frame);
            recorder.CommitFrame(frame, stamp);
            lastTickNs = now;
            // The picture drawn next is stamped now.
            if (frameShare is { } share) Scene.DrawsFrame = share.Draws(FrameGrid.SlotAt(now, FrameRate));
        }
    }

    /// <summary>
    /// A piece's frame: the picture is committed only when its slot is the piece's, and the next one is drawn only
    /// when it will be. Past the piece's last frame the recording ends: the frames after are another piece's.
    /// </summary>
    private void RecordPartFrame(IMp4Recorder recorder, IRecordingClock recordingClock, RenderTarget target, RecordingPart part)
    {
        var now = recordingClock.TimestampNs();
        var stamp = lastTickNs ?? now;
        var slot = FrameGrid.SlotAt(stamp, FrameRate);
        if (part.Holds(slot))
        {
            var frame = recorder.AcquireFrame();
            if (Scene.Services.Renderer is IRenderTargetCopy device) device.MoveRenderTarget(target, frame);
            recorder.CommitFrame(frame, stamp);
        }
        lastTickNs = now;
        var next = FrameGrid.SlotAt(now, FrameRate);
        if (!Scene.DrawsFrame && part.Holds(next)) Log.Info($"The piece's first frame, {next}, is reached; it is drawn from here on");
        Scene.DrawsFrame = part.Holds(next);
        if (!part.Sound && slot >= part.EndFrame && next >= part.EndFrame) StopRecording();
    }

    private void RestoreDisplay()
    {
        Scene.DrawsFrame = true;
        progressPanel.SetActive(false);
        waterMarkPage.SetActive(false);
        preview.Texture = recordingCamera.TargetTexture;
    }

    /// <summary>
    /// The recorder's completion callback, on its own thread: the file is moved there (across file systems that is
    /// a copy, which would hold up the window), and the hand-over is posted to the main thread.
    /// </summary>
    private void OnVideo(VideoRecording recording, string path)
    {
        Log.Info("Saved Video " + path);
        if (recording.Destination is not { } destination)
        {
            Post(() =>
            {
                talkToAndroid.SendErrorMessage("Video Save Path is not given");
                End(recording, false);
            });
            return;
        }
        Log.Info(destination);
        // A folder takes the video under the recorder's own name.
        var target = Directory.Exists(destination) ? Path.Combine(destination, Path.GetFileName(path)) : destination;
        try
        {
            var full = Path.GetFullPath(target) == Path.GetFullPath(path) ? path : FileMover.Move(path, target);
            Log.Info("Filename " + full);
            Post(() =>
            {
                videoSavedPath = full;
                SendPathToAndroid(videoSavedPath);
                End(recording, true);
            });
        }
        catch (Exception e)
        {
            var message = $"Video Save Error The video could not be moved to {target}: {e.Message} The whole recording is kept at {path}.";
            Log.Error(message);
            Post(() =>
            {
                videoSavedPath = path;
                SendPathToAndroid(videoSavedPath);
                talkToAndroid.SendErrorMessage(message);
                End(recording, false);
            });
        }
    }

    /// <summary>Main thread: the encoder failed or was stopped; no file is handed over, the host is told why.</summary>
    private void OnVideoFailed(VideoRecording recording, string message)
    {
        if ((recording.StoppedBecause ?? stopCause?.Invoke()) is { } reason)
            message = $"The recording was stopped before the song ended ({reason}); its partial file was removed.";
        Log.Error("Video Save Error " + message);
        talkToAndroid.SendErrorMessage("Video Save Error " + message);
        End(recording, false);
    }

    /// <summary>
    /// Main thread: the recording's one end. Its tap stops and its destination goes with it; one that failed
    /// while it recorded also gives the display back.
    /// </summary>
    private void End(VideoRecording recording, bool delivered)
    {
        if (!recording.TryEnd()) return;
        var wasRecording = RecordingState == RecordingState.Recording;
        if (Move(RecordingState.Idle, recording))
        {
            if (wasRecording)
            {
                audioSource.Stop();
                alternateAudioSource.Stop();
                RestoreDisplay();
                if (recording.Tap is { } tap) tap.Enabled = false;
            }
        }
        recording.Tap?.StopTapping();
        RecordingEnded?.Invoke(delivered);
    }

    /// <summary>A request that ends before any recorder was made.</summary>
    private void EndWithoutVideo()
    {
        if (Move(RecordingState.Idle)) RecordingEnded?.Invoke(false);
    }

    public void SendPathToAndroid(string videoSavedPath) => talkToAndroid.SendSavedVideoPath(videoSavedPath);
}
