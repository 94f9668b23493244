/*
 * Draws the choices that dress the picture: backdrop, frame, overlay, stickers and watermark. The
 * buttons take their selection from studio.State and send a click to the bridge as a named
 * command, so the highlight moves once the state has changed. Removing a sticker goes to the
 * controller instead, and SetWatermarkShown writes the state itself. Flow lays out the wrapping
 * button rows for both the backdrop and the layer choices.
 */
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

public sealed partial class StudioPanel
{
    /// <summary>
    /// Serves both as the button's label and as the command argument that stands for no picture.
    /// </summary>
    private const string None = "None";

    private void LayerSection(PanelUi ui)
    {
        ui.Heading("Around the picture");
        BackdropChoices(ui);
        ui.Heading("Frame");
        LayerChoices(ui, "frame", nameof(TalkToAndroid.ShowFrame), studio.State.Frame, studio.Art.Frames);
        ui.Heading("Overlay");
        LayerChoices(ui, "overlay", nameof(TalkToAndroid.ShowOverlay), studio.State.Overlay, studio.Art.Overlays);

        ui.Heading("Stickers");
        StickerLibrary(ui);

        WatermarkSection(ui);
    }

    /// <summary>"None" and the library's pictures as a flow of buttons; a picture from elsewhere shows as one more.</summary>
    private void LayerChoices(PanelUi ui, string kind, string command, string? current, IReadOnlyList<string> library)
    {
        var choices = new List<(string Label, string Argument)> { (None, None) };
        choices.AddRange(library.Select(path => (ArtLibrary.Title(path), path)));
        // Without this extra entry a picture from outside the library would be in use with no
        // button selected.
        if (current != null && !library.Contains(current)) choices.Add((ArtLibrary.Title(current), current));
        Flow(ui, choices.Select(c => c.Label).ToArray(), (i, rect) =>
        {
            // Flow calls back with the position in the labels, which were taken from choices in
            // the same order, so i fits both.
            var (label, argument) = choices[i];
            // The state holds null for no picture while the button carries None, so null is
            // translated before comparing.
            var selected = argument == (current ?? None);
            if (ui.Button(rect, label, selected)) studio.Commands.ToBridge(command, argument);
            ui.Mark($"{kind}-{label}", rect);
        });
        if (library.Count == 0) ui.Label($"The library has no {kind}s.", ui.Style.Muted);
    }

    /// <summary>Black bars, the blurred picture, or one of a few colours, for a picture that is not 9:16.</summary>
    private void BackdropChoices(PanelUi ui)
    {
        (string Label, string Value)[] choices =
            [("Black bars", UIManager.BackdropBars), ("Blurred photo", UIManager.BackdropBlur), ("White", "#F4F1EC"), ("Rose", "#7A2443"), ("Night blue", "#14213D")];
        var current = studio.State.Backdrop;
        Flow(ui, choices.Select(c => c.Label).ToArray(), (i, rect) =>
        {
            // Selection goes by value, not label; a backdrop other than these five leaves no
            // button selected.
            if (ui.Button(rect, choices[i].Label, choices[i].Value == current)) studio.Commands.ToBridge(nameof(TalkToAndroid.SetBackdrop), choices[i].Value);
            ui.Mark("backdrop-" + choices[i].Label, rect);
        });
    }

    /// <summary>Buttons as wide as their labels, in rows as wide as the panel.</summary>
    private static void Flow(PanelUi ui, IReadOnlyList<string> labels, Action<int, PanelRect> draw)
    {
        var widths = labels.Select(l => ui.Measure(l).X + ui.Spacing * 3).ToArray();
        var i = 0;
        while (i < labels.Count)
        {
            var row = ui.Next(ui.ControlHeight);
            var x = row.X;
            // The body runs before the width test, so each row takes at least one button and the
            // loop always advances, even for a label wider than the row. In a row of 300 with a
            // spacing of 10, three buttons of 120 start at 0 and 130; the third would end at 380
            // and wraps.
            do
            {
                // A label wider than the whole row is cut to the row's width.
                var width = Math.Min(widths[i], row.Width);
                draw(i, new PanelRect(x, row.Y, width, row.Height));
                x += width + ui.Spacing;
                i++;
            } while (i < labels.Count && x + widths[i] <= row.Right);
        }
    }

    private void StickerLibrary(PanelUi ui)
    {
        var stickers = studio.Art.Stickers;
        var side = ui.FontSize * 3;
        // The last cell in a row needs no gap after it, so one spacing is added before dividing: a
        // content width of 290 with cells of 50 and gaps of 10 gives 300 / 60 = 5. The minimum of
        // 1 keeps the loop below advancing in a very narrow panel.
        var perRow = Math.Max(1, (int)((ui.ContentWidth + ui.Spacing) / (side + ui.Spacing)));
        for (var start = 0; start < stickers.Count; start += perRow)
        {
            var row = ui.Next(side);
            for (var c = 0; c < perRow && start + c < stickers.Count; c++)
            {
                var path = stickers[start + c];
                var cell = new PanelRect(row.X + c * (side + ui.Spacing), row.Y, side, side);
                // A sticker whose image is not available still gets a button, with its title in
                // place of the picture.
                var clicked = ui.Image(path) is { } image ? StickerButton(ui, cell, image) : ui.Button(cell, ArtLibrary.Title(path));
                if (ui.Hovered(cell)) ui.Tooltip("Add " + ArtLibrary.Title(path));
                ui.Mark("sticker-" + ArtLibrary.Title(path), cell);
                if (clicked) studio.Commands.ToBridge(nameof(TalkToAndroid.ShowSticker), path);
            }
        }
        if (stickers.Count == 0) ui.Label("The library has no stickers; drop a PNG on the window.", ui.Style.Muted);
        var buttons = ui.Columns(2, ui.ControlHeight);
        if (ui.Button(buttons[0], "Add a PNG…")) Choose(FileKind.Sticker);
        ui.Mark("add-sticker", buttons[0]);
        if (ui.Button(buttons[^1], "Remove selected", enabled: SelectedSticker() != null)) RemoveSelectedSticker();
        ui.Mark("remove-sticker", buttons[^1]);
        ui.Label("Drag a sticker on the preview to move it.", ui.Style.Muted);
    }

    /// <summary>The number of the sticker whose border shows, if one does.</summary>
    private string? SelectedSticker() => SelectedStickerObject()?.Name;

    /// <summary>
    /// The visible edit border is what marks a sticker as selected; the first child showing one
    /// wins. Destroyed objects are skipped, so a removed sticker does not count as selected.
    /// </summary>
    private Velora.Platform.Runtime.SceneObject? SelectedStickerObject() =>
        studio.Controller.stickerUIObjectParent.Object.Children
            .FirstOrDefault(s => s.GetComponent<StickerDrag>() is { } drag && drag.editStickerBorder.ActiveSelf && !s.IsDestroyed);

    private void RemoveSelectedSticker()
    {
        // The scene object's name is the number the controller's command expects; with nothing
        // selected, nothing is sent.
        if (SelectedSticker() is { } number) studio.Commands.ToController(nameof(UIManager.RemoveCurrentSticker), number);
    }

    private static bool StickerButton(PanelUi ui, PanelRect cell, PanelImage image)
    {
        // The button is drawn first, with no label, so that the picture lies on top of it.
        var clicked = ui.Button(cell, "");
        ui.Picture(image, cell.Inset(ui.Spacing / 2), crop: false);
        return clicked;
    }

    /// <summary>
    /// CompositionEditor also receives this method as a callback, so a change here affects undo and
    /// redo as well.
    /// </summary>
    private void SetWatermarkShown(bool shown)
    {
        try
        {
            // The assignment can throw an IOException. It is reported as a message, and the step
            // below still runs.
            studio.State.WatermarkShown = shown;
        }
        catch (IOException e)
        {
            studio.Messages.Add("The watermark choice could not be saved: " + e.Message);
        }
        // The recording shows the layer only with a picture in it; the library's watermark is the default.
        if (shown && studio.State.WatermarkPath is null && studio.Art.Watermark is { } watermark)
            studio.Commands.ToBridge(nameof(TalkToAndroid.SetWatermark), watermark);
    }
}
