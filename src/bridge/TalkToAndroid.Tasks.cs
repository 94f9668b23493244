using Velora.Platform.Logging;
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

    private const double AudioOutputPatience = 5;

    /// <summary>The quality the recording task selects: medium, unless the desktop's launch chose another.</summary>
    public RecordingQuality recordingQuality = RecordingQuality.Medium;

    /// <summary>
    /// Whether the frames of the wait before a recording are drawn. An offline export shows them to nobody, and on a
    /// software GL each costs as much as a recorded one; the scene goes on all the same, so the recording is the same.
    /// </summary>
    public bool drawsBeforeRecording = true;

    /// <summary>
    /// Silences the song and hides the preview for a moment, then starts the recording at <see cref="recordingQuality"/>,
    /// delivering to <paramref name="destination"/>.
    /// </summary>
    public IEnumerator<Wait?> RecordAfterDelay(string? destination)
    {
        if (!uiManager.TryReserveRecording(destination)) yield break;
        uiManager.audioSource.Stop();
        uiManager.preview.Color = new Color(0, 0, 0, 0);
        if (!drawsBeforeRecording) Scene.DrawsFrame = false;
        try
        {
            yield return Wait.Seconds(0.3f);
            // A song still decoding would record as an empty video: the recording waits for the composition's files.
            while (uiManager.IsLoadingMedia) yield return Wait.NextFrame;
            // The recording lasts as long as the song; started before the sound device takes sound, it would begin
            // with silence and cut the song's end off by as much.
            var deviceDeadline = Scene.Time.Now + AudioOutputPatience;
            while (!Scene.Services.Audio.IsOutputRunning && Scene.Time.Now < deviceDeadline) yield return Wait.NextFrame;
            if (!Scene.Services.Audio.IsOutputRunning)
                Log.Warn($"The sound device took no sound for {AudioOutputPatience} s; recording without waiting for it.");
            uiManager.preview.Color = new Color(1, 1, 1, 1);
            uiManager.SelectSaveQuality((int)recordingQuality);
        }
        finally
        {
            // The frame that selects the quality is drawn: the recording's first frame is its picture.
            Scene.DrawsFrame = true;
        }
    }
}
