using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Panel;
using Velora.Platform.UI;

namespace Velora.Desktop.Studio;

/// <summary>The preview beside the panel: the names scripts find it, the selected sticker's and text's parts and the lyrics box by, and deselecting.</summary>
public sealed partial class StudioPanel
{
    private void PreviewMarks(PanelUi ui)
    {
        if (canvas.Width <= 0) return;
        ui.Marks["preview"] = new PanelRect(canvas.X, canvas.Y, canvas.Width, canvas.Height);
        if (studio.Controller.dustbin?.GetComponent<UIImage>() is { } dustbin) ui.Marks["dustbin"] = OnWindow(ui, dustbin);
        if (studio.Words.lyricsArea is { Size.X: > 0 } lyrics) ui.Marks["lyrics-box"] = OnWindow(ui, lyrics);
        if (SelectedStickerObject() is { } sticker) HandleMarks(ui, sticker, "sticker");
        if (studio.Words.SelectedArea is { } text) HandleMarks(ui, text, "text");
        // Each text's body by its number, so a script can select one; one on its way out has none.
        var n = 0;
        foreach (var o in studio.Words.handleParent.Object.Children)
            if (!o.DestroyPending && o.GetComponent<UIImage>() is { } area) ui.Marks[$"text-{n++}"] = OnWindow(ui, area);
    }

    /// <summary>A selected sticker's or text's body and handles: "sticker-selected", "sticker-turn", "sticker-resize", "sticker-delete", and the same for "text".</summary>
    private static void HandleMarks(PanelUi ui, Velora.Platform.Runtime.SceneObject body, string kind)
    {
        if (body.GetComponent<UIImage>() is { } image) ui.Marks[kind + "-selected"] = OnWindow(ui, image);
        foreach (var (part, name) in new[] { ("Rotate", "turn"), ("Scale", "resize"), ("Delete", "delete") })
            if (body.SelfAndDescendants().FirstOrDefault(o => o.Name == part)?.GetComponent<UIImage>() is { } handle) ui.Marks[$"{kind}-{name}"] = OnWindow(ui, handle);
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
        if (!ui.KeyPressed(PanelKey.Escape)) return;
        if (SelectedStickerObject() != null) studio.Commands.ToController(nameof(UIManager.HideAllStickerBorders));
        studio.Words.Deselect();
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
