using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// The one way in from the host: its commands, the launch extras, the stored composition, and the two calls back
/// (the saved video's path and error reports). The bridge's own steps have no guard: a failure ends the command.
/// </summary>
public sealed partial class TalkToAndroid : Component
{
    /// <summary>The scene controller every command forwards to.</summary>
    public UIManager uiManager = null!;

    /// <summary>The words on the video, brought back with the rest of the composition; none in scenes without them.</summary>
    public WordsLayer? words;

    /// <summary>The effect categories in order General, Love, Birthday, Festival, Neon, Smoke.</summary>
    public EffectCount[] effectStart = [];

    private IPreferenceStore Prefs => Scene.Services.Prefs;
    private ILog Log => Scene.Log;

    protected override void Start()
    {
        if (Scene.Services.Host.IsAuthoringEnvironment) uiManager.ShowPreview();
        else SetFirstValues();
        RestoreBackdrop();
        RestoreWatermarkPlace();
    }

    // The song, the picture, the watermark, the frame and the overlay are stored by the scene controller once
    // their files have loaded: a file that does not load never replaces the one that worked.

    public void SetSong(string mp3Path)
    {
        Log.Info("Song " + mp3Path);
        uiManager.SetSong(mp3Path);
    }

    public void SetImage(string thumbPath)
    {
        Log.Info("Image " + thumbPath);
        uiManager.SetImage(thumbPath);
    }

    public void SelectEffect(string effectName) => SetEffectToApply(effectName);

    public void SelectTheme(string themeName)
    {
        SetThemeToApply(themeName);
        Prefs.SetString(themeKey, themeName);
        Prefs.Save();
    }

    public void SetWatermark(string watermarkFilePath)
    {
        Log.Info("Watermark " + watermarkFilePath);
        uiManager.SetWatermark(watermarkFilePath);
    }

    public void ShowFrame(string framePath)
    {
        Log.Info("Frame " + framePath);
        uiManager.ShowFrame(framePath);
    }

    public void ShowOverlay(string overlayPath)
    {
        Log.Info("Overlay " + overlayPath);
        uiManager.ShowOverlay(overlayPath);
    }

    public void ShowSticker(string stickerPath)
    {
        Log.Info("Sticker " + stickerPath);
        uiManager.ShowSticker(stickerPath);
    }

    /// <summary>The argument of the host's message is ignored.</summary>
    public void HideSticker(string _) => uiManager.HideSticker();

    public void SetFileName(string fileNamePath)
    {
        Log.Info("File Path " + fileNamePath);
        // The running recording keeps its destination: a second request is refused, not queued.
        if (RefuseWhileRecording()) return;
        StartTask(RecordAfterDelay(fileNamePath));
    }

    /// <summary>The quality must parse as an integer, and is then not used: the recording uses <see cref="recordingQuality"/>.</summary>
    public void SaveVideo(string saveQuality)
    {
        StoredValues.ParseInt(saveQuality);
        if (RefuseWhileRecording()) return;
        // No destination: a request carries only its own, never one an earlier request left behind.
        StartTask(RecordAfterDelay(null));
    }

    private bool RefuseWhileRecording()
    {
        if (!uiManager.IsRecordingReserved) return false;
        // Until the video is handed over, its destination stands: a new request would redirect it.
        const string refusal = "A video is already being recorded; the new recording request is ignored.";
        Log.Error(refusal);
        SendErrorMessage("Error Saving Video File " + refusal);
        return true;
    }

    public void SaveData(string temp) => Prefs.Save();

    /// <summary>Restores the stored stickers at a recording start.</summary>
    public void ShowStickerForRecording(string stickerPath, int totalNum)
    {
        Log.Info("Sticker " + stickerPath);
        uiManager.ShowStickerForRecording(stickerPath, totalNum);
    }

    /// <summary>Hands the finished video's path to the host.</summary>
    public void SendSavedVideoPath(string videoPath)
    {
        Log.Info("Saved Video " + videoPath);
        try
        {
            Scene.Services.Host.GetCurrentActivity().Call("SaveVideo", videoPath);
        }
        catch (Exception e)
        {
            SendErrorMessage("Save Video Error " + e.Message);
        }
    }

    /// <summary>Tells the host about a failure; when the host cannot be reached, the log gets one line and that is all.</summary>
    public void SendErrorMessage(string message)
    {
        try
        {
            Scene.Services.Host.GetCurrentActivity().Call("ErrorFromVelora", message);
        }
        catch (Exception e)
        {
            Log.Error("Could not send message to android activity from Velora " + e.Message);
        }
    }
}
