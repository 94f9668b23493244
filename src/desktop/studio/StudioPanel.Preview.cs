using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Panel;
using Velora.Platform.UI;

namespace Velora.Desktop.Studio;

/// <summary>The preview beside the panel: the names scripts find it and the selected sticker's parts by, and deselecting.</summary>
public sealed partial class StudioPanel
{
    private void PreviewMarks(PanelUi ui)
    {
        if (canvas.Width <= 0) return;
        ui.Marks["preview"] = new PanelRect(canvas.X, canvas.Y, canvas.Width, canvas.Height);
        if (studio.Controller.dustbin?.GetComponent<UIImage>() is { } dustbin) ui.Marks["dustbin"] = OnWindow(ui, dustbin);
        if (SelectedStickerObject() is not { } sticker) return;
        if (sticker.GetComponent<UIImage>() is { } body) ui.Marks["sticker-selected"] = OnWindow(ui, body);
        foreach (var (part, name) in new[] { ("Rotate", "sticker-turn"), ("Scale", "sticker-resize"), ("Delete", "sticker-delete") })
            if (sticker.SelfAndDescendants().FirstOrDefault(o => o.Name == part)?.GetComponent<UIImage>() is { } image) ui.Marks[name] = OnWindow(ui, image);
    }

    /// <summary>
    /// The watermark shows on the preview as it will on the export: with the box ticked, the layer shows once its
    /// picture is in (the library's, asked for once when none was chosen).
    /// </summary>
    private void PreviewWatermark()
    {
        var controller = studio.Controller;
        var shown = studio.State.WatermarkShown;
        if (shown && controller.watermarkImg.Sprite is null && studio.State.WatermarkPath is null && !watermarkAsked && studio.Art.Watermark is { } watermark)
        {
            watermarkAsked = true;
            studio.Commands.ToBridge(nameof(TalkToAndroid.SetWatermark), watermark);
        }
        var show = shown && controller.watermarkImg.Sprite is not null;
        if (controller.waterMarkPage.ActiveSelf != show) controller.waterMarkPage.SetActive(show);
    }

    private bool watermarkAsked;

    /// <summary>Escape or a press on the empty preview (the scene's own catcher takes that one) deselects.</summary>
    private void DeselectKeys(PanelUi ui)
    {
        if (ui.KeyPressed(PanelKey.Escape) && SelectedStickerObject() != null) studio.Commands.ToController(nameof(UIManager.HideAllStickerBorders));
    }

    /// <summary>The box around an overlay element, turned and scaled as it shows, in window pixels from the top left.</summary>
    private static PanelRect OnWindow(PanelUi ui, UIElement element)
    {
        var m = element.Transform.LocalToWorld;
        var half = element.Size / 2;
        var corners = new[] { new System.Numerics.Vector2(-half.X, -half.Y), new(half.X, -half.Y), new(-half.X, half.Y), new(half.X, half.Y) }
            .Select(c => System.Numerics.Vector2.Transform(c, m)).ToArray();
        float left = corners.Min(c => c.X), right = corners.Max(c => c.X), bottom = corners.Min(c => c.Y), top = corners.Max(c => c.Y);
        return new PanelRect(left, ui.WindowHeight - top, right - left, top - bottom);
    }
}
