/*
 * Draws the transport row under the preview and turns its input, and that of the seek keys, into
 * commands. Bar and keys share Seek, which asks the controller to move the song rather than
 * touching the audio source here. The preview's volume and mute live in studio.State;
 * SetPreviewSound stores them and clears volumeApplied, so the next SeekRow has ApplyVolume copy
 * them to the mixer.
 */
using System.Globalization;
using Velora.Platform.Logging;
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

public sealed partial class StudioPanel
{
    /// <summary>The seek row's height at scale 1, under the preview.</summary>
    private const float SeekRowBaseHeight = 44;

    /// <summary>
    /// False while the mixer may differ from the stored sound; ApplyVolume then copies both values
    /// once and sets it.
    /// </summary>
    private bool volumeApplied;

    private static int SeekRowHeight(float scale) => (int)(SeekRowBaseHeight * scale);

    /// <summary>
    /// Under the preview: the elapsed time, a bar to click or drag to a place in the song, the song's length, and
    /// the preview's own volume and mute (what the studio plays; an export never hears them).
    /// </summary>
    private void SeekRow(PanelUi ui)
    {
        // Comes before the width check, so the stored sound reaches the mixer even while there is
        // no canvas to draw under.
        ApplyVolume();
        if (canvas.Width <= 0) return;
        var row = new PanelRect(canvas.X + ui.Spacing, canvas.Y + canvas.Height + (SeekRowHeight(ui.Scale) - ui.ControlHeight) / 2,
            canvas.Width - 2 * ui.Spacing, ui.ControlHeight);
        var clip = studio.Controller.audioSource.Clip;
        // Without a clip the length is 0, which pins the time to 0; the length checks below then
        // avoid dividing by zero and seeking.
        var length = clip?.Length ?? 0;
        var time = Math.Clamp(studio.Controller.audioSource.Time, 0, length);
        var label = ui.FontSize * 3.2f;
        var volumeWidth = ui.FontSize * 5;
        var muteWidth = ui.FontSize * 4;
        ui.TextIn(row with { Width = label }, Clock(time), ui.Style.Muted);
        // Takes the width left after two clock labels, the mute button, the volume slider and two
        // gaps, so the volume slider ends at the row's right edge.
        var bar = new PanelRect(row.X + label, row.Y, row.Width - 2 * label - muteWidth - volumeWidth - 2 * ui.Spacing, row.Height);
        var position = length > 0 ? time / length : 0;
        if (ui.Slider(bar, ref position, "seek") && length > 0) Seek(position * length);
        ui.Mark("seek", bar);
        ui.TextIn(new PanelRect(bar.Right, row.Y, label, row.Height), Clock(length), ui.Style.Muted, 1);

        var muted = studio.State.PreviewMuted;
        var mute = new PanelRect(bar.Right + label + ui.Spacing, row.Y, muteWidth, row.Height);
        if (ui.Button(mute, muted ? "Muted" : "Mute", selected: muted)) SetPreviewSound(studio.State.PreviewVolume, !muted);
        ui.Mark("mute", mute);
        var volume = studio.State.PreviewVolume;
        var slider = new PanelRect(mute.Right + ui.Spacing, row.Y, volumeWidth, row.Height);
        // Written straight to the mixer so a drag is heard at once; volumeApplied stays true, so
        // ApplyVolume does not put the stored value back in the next frame.
        if (ui.Slider(slider, ref volume, "volume")) studio.Controller.Scene.Services.Audio.Mixer.OutputVolume = volume;
        // Stored once the drag ends, not in every frame of it.
        if (!ui.SliderHeld("volume") && volume != studio.State.PreviewVolume) SetPreviewSound(volume, muted);
        if (ui.Hovered(slider)) ui.Tooltip($"Preview volume {volume * 100:0} % (exports are not affected)");
        ui.Mark("volume", slider);
    }

    private void SeekShortcuts(PanelUi ui)
    {
        var source = studio.Controller.audioSource;
        if (source.Clip is not { } clip) return;
        if (ui.KeyPressed(PanelKey.Home)) Seek(0);
        // End stops one second before the end; a clip shorter than that goes to 0.
        if (ui.KeyPressed(PanelKey.End)) Seek(Math.Max(0, clip.Length - 1));
        if (ui.KeyPressed(PanelKey.Comma, repeat: true)) Seek(source.Time - 1);
        if (ui.KeyPressed(PanelKey.Period, repeat: true)) Seek(source.Time + 1);
    }

    private void Seek(float seconds) =>
        studio.Commands.ToController(nameof(UIManager.SeekMusic), StoredValues.FormatFloat(Math.Max(0, seconds)));

    private void SetPreviewSound(float volume, bool muted)
    {
        try
        {
            studio.State.SetPreviewSound(volume, muted);
        }
        catch (IOException e)
        {
            studio.Log.Warn("The preview volume could not be stored: " + e.Message);
        }
        // Cleared after a failed write too, so the mixer follows whatever the state holds now.
        volumeApplied = false;
    }

    /// <summary>The stored volume and mute reach the mixer at the start and after each change.</summary>
    private void ApplyVolume()
    {
        if (volumeApplied) return;
        var mixer = studio.Controller.Scene.Services.Audio.Mixer;
        mixer.OutputVolume = studio.State.PreviewVolume;
        mixer.OutputMuted = studio.State.PreviewMuted;
        volumeApplied = true;
    }

    private static string Clock(float seconds)
    {
        // Drops the fraction and has no hours: 125.9 gives 2:05 and 3725 gives 62:05.
        var whole = (int)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}
