using Velora.Platform.Logging;

namespace Velora;

public sealed partial class UIManager
{
    private const string BorderName = "Border";

    /// <summary>Deselects every sticker on screen.</summary>
    public void HideAllStickerBorders()
    {
        foreach (var sticker in stickerUIObjectParent.Object.Children)
            sticker.FindChild(BorderName)?.SetActive(false);
    }

    /// <summary>"None" stores that stickers are off; stickers from files are not part of this build yet.</summary>
    public void ShowSticker(string stickerPath)
    {
        try
        {
            if (stickerPath == NoLayer)
            {
                Prefs.SetString(TalkToAndroid.isStickerActive, StoredValues.False);
                Prefs.Save();
                return;
            }
            throw new NotSupportedException("Stickers from image files are not available in this build.");
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Sticker Error " + e.Message); }
    }

    /// <summary>Stores that stickers are off; the sticker objects stay as they are.</summary>
    public void HideSticker()
    {
        try
        {
            Prefs.SetString(TalkToAndroid.isStickerActive, StoredValues.False);
            Prefs.Save();
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Removing Sticker Error " + e.Message); }
    }

    public void ShowStickerForRecording(string stickerPath, int totalNum)
    {
        try
        {
            Log.Warn($"Stickers 0 to {totalNum} are stored, but restoring stickers is not available in this build.");
            throw new NotSupportedException("Restoring stickers is not available in this build.");
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Sticker Error When Recording " + e.Message); }
    }
}
