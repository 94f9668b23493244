/*
 * Turns the launch intent's extras into the starting state of the composition. SetFirstValues
 * applies the extras that are present, then branches on "videoPath": without it the preview is
 * shown and nothing is restored, with it RestoreComposition reapplies the stored values before
 * SetFileName receives the path. The two stages also meet in Prefs, since a value stored while
 * applying an extra is read back by the restore in the same start.
 */
using Velora.Platform.Logging;

namespace Velora;

public sealed partial class TalkToAndroid
{
    private static readonly string[] ExtrasAsked = ["song", "image", "effect", "frame", "sticker", "overlay", "videoPath", "showWatermark", "watermarkPath"];
    /// <summary>
    /// The array order is the order of application. Each key must also stand in ExtrasAsked, or the
    /// presence lookup throws.
    /// </summary>
    private static readonly string[] ExtrasApplied = ["song", "image", "effect", "frame", "sticker", "overlay", "watermarkPath"];

    /// <summary>
    /// Applies the launch extras; without "videoPath" shows the preview, with it restores the stored composition
    /// and starts the recording. One guard covers it all: what ran before a failure stays done.
    /// </summary>
    public void SetFirstValues()
    {
        try
        {
            var intent = Scene.Services.Host.GetCurrentActivity().GetIntent();
            var present = ExtrasAsked.ToDictionary(key => key, intent.HasExtra);

            foreach (var key in ExtrasApplied.Where(k => present[k]))
                ApplyExtra(key, intent.GetExtras().GetString(key)!);

            if (!present["videoPath"])
            {
                uiManager.ShowPreview();
                return;
            }

            var extras = intent.GetExtras();
            var videoPath = extras.GetString("videoPath")!;
            if (present["showWatermark"])
            {
                // Anything but the exact text "false" shows the watermark, even "False" or "0".
                // This runs after the extras, so it overrides the hiding that an "effect" extra
                // causes.
                uiManager.shouldShowWatermark = extras.GetString("showWatermark") != "false";
                Log.Info("Watermark is visible " + (uiManager.shouldShowWatermark ? "True" : "False"));
            }

            RestoreComposition();
            SetFileName(videoPath);
        }
        catch (Exception e)
        {
            SendErrorMessage("Setting First Value Error " + e.Message);
        }
    }

    private void ApplyExtra(string key, string value)
    {
        switch (key)
        {
            case "song": SetSong(value); break;
            case "image": SetImage(value); break;
            case "effect":
                StartTask(SetEffectWithDelay(value));
                // A recording start reads this theme back in RestoreComposition, so an effect
                // extra replaces whatever theme was stored before.
                Prefs.SetString(themeKey, "Blinker Zoom");
                uiManager.shouldShowWatermark = false;
                Prefs.Save();
                break;
            case "frame": ShowFrame(value); break;
            case "sticker": ShowSticker(value); break;
            case "overlay": ShowOverlay(value); break;
            case "watermarkPath": SetWatermark(value); break;
        }
    }

    private void RestoreComposition()
    {
        // Everything is read before anything is applied, so a setter that writes to Prefs cannot
        // change what the later steps restore.
        var song = Prefs.GetString(songKey);
        var image = Prefs.GetString(imageKey);
        var effect = Prefs.GetString(effectKey);
        var theme = Prefs.GetString(themeKey);
        // The default of -1 marks a missing count; a stored 0 still passes the check below.
        var stickerCount = Prefs.GetInt(stickerCountKey, -1);
        var frame = Prefs.GetString(frameKey);
        var overlay = Prefs.GetString(overlayKey);
        var stickersOn = Prefs.GetString(isStickerActive, StoredValues.False);
        var frameOn = Prefs.GetString(isFrameActive, StoredValues.False);
        var overlayOn = Prefs.GetString(isOverlayActive, StoredValues.False);
        var watermark = Prefs.GetString(watermarkPathKey);

        if (song != null) SetSong(song);
        if (image != null) SetImage(image);
        if (effect != null) StartTask(SetEffectWithDelay(effect));
        if (theme != null) StartTask(ThemeDelay(theme));
        if (watermark != null) SetWatermark(watermark);
        // Stickers, frame and overlay need both a stored value and a flag of exactly "True". A
        // missing flag reads as "False", so a stored frame without one stays hidden.
        if (stickerCount >= 0 && StoredValues.IsSet(stickersOn)) ShowStickerForRecording("", stickerCount);
        if (frame != null && StoredValues.IsSet(frameOn)) ShowFrame(frame);
        if (overlay != null && StoredValues.IsSet(overlayOn)) ShowOverlay(overlay);
        words?.RestoreWords();
    }
}
