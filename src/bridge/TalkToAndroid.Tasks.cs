using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora;

public sealed partial class TalkToAndroid
{
    /// <summary>Selects a stored effect id shortly after start-up, once the effects are in place.</summary>
    public IEnumerator<Wait?> SetEffectWithDelay(string effectTxt)
    {
        yield return Wait.Seconds(0.15f);
        var id = StoredValues.ParseInt(effectTxt);
        Prefs.SetString(effectKey, StoredValues.FormatInt(id));
        Prefs.Save();
        uiManager.SelectEffect(id);
    }

    public IEnumerator<Wait?> ThemeDelay(string name)
    {
        yield return Wait.Seconds(0.2f);
        SelectTheme(name);
    }

    /// <summary>Silences the song and hides the preview for a moment, then starts the medium-quality recording.</summary>
    public IEnumerator<Wait?> RecordAfterDelay()
    {
        if (!uiManager.TryReserveRecording()) yield break;
        uiManager.audioSource.Stop();
        uiManager.preview.Color = new Color(0, 0, 0, 0);
        yield return Wait.Seconds(0.3f);
        // A song still decoding would record as an empty video: the recording waits for the composition's files.
        while (uiManager.IsLoadingMedia) yield return Wait.NextFrame;
        uiManager.preview.Color = new Color(1, 1, 1, 1);
        uiManager.SelectSaveQuality(1);
    }
}
