namespace Velora;

public sealed partial class UIManager
{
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

    /// <summary>The recorder is not part of this build yet: the host is told instead of getting no answer.</summary>
    public void SaveVideoBtn() => talkToAndroid.SendErrorMessage("Video Save Error Video recording is not available in this build.");
}
