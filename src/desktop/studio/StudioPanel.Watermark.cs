/*
 * Draws the watermark settings and sends each change to the bridge as a command, reading the
 * stored values back from studio.State when it draws. Corner and size are stored as one value, so
 * changing either sends both through SetWatermarkPlace. A size drag is held in watermarkSizeDrag
 * and sent only when the slider is let go.
 */
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

public sealed partial class StudioPanel
{
    /// <summary>
    /// The order is the layout: WatermarkSection takes these two at a time, so each pair is one row
    /// and the count must stay even.
    /// </summary>
    private static readonly (WatermarkCorner Corner, string Label)[] Corners =
    [
        (WatermarkCorner.TopLeft, "Top left"), (WatermarkCorner.TopRight, "Top right"),
        (WatermarkCorner.BottomLeft, "Bottom left"), (WatermarkCorner.BottomRight, "Bottom right"),
    ];

    /// <summary>Whether the export carries a watermark; which picture (the library's or the person's own), its corner and its size.</summary>
    private void WatermarkSection(PanelUi ui)
    {
        ui.Heading("Watermark");
        var shown = studio.State.WatermarkShown;
        var row = ui.Next(ui.ControlHeight);
        if (ui.Checkbox(row, "Watermark on the exported video", shown)) SetWatermarkShown(!shown);
        ui.Mark("watermark", row);
        if (!shown) return;

        var library = studio.Art.Watermark;
        var current = studio.State.WatermarkPath ?? library;
        // A stored path equal to the library's picture counts as the library's; with neither a
        // path nor a library picture this is false.
        var own = current != null && current != library;
        var pictures = ui.Columns(2, ui.ControlHeight);
        if (library != null && ui.Button(pictures[0], "Velora's", selected: !own)) studio.Commands.ToBridge(nameof(TalkToAndroid.SetWatermark), library);
        ui.Mark("watermark-library", pictures[0]);
        if (ui.Button(pictures[1], own ? Path.GetFileName(current!) : "Your own…", selected: own, enabled: !choosing)) Choose(FileKind.Watermark);
        if (own && ui.Hovered(pictures[1])) ui.Tooltip(current! + " (click for another)");
        ui.Mark("watermark-own", pictures[1]);

        var (corner, size) = StoredWatermarkPlace();
        for (var start = 0; start < Corners.Length; start += 2)
        {
            var cells = ui.Columns(2, ui.ControlHeight);
            for (var c = 0; c < 2; c++)
            {
                var (place, label) = Corners[start + c];
                // Sends the stored size along with the new corner, since the two are replaced
                // together.
                if (ui.Button(cells[c], label, selected: place == corner)) SetWatermarkPlace(place, size);
                ui.Mark("watermark-corner-" + place, cells[c]);
            }
        }
        var sizeRow = ui.Next(ui.ControlHeight);
        var labelWidth = ui.FontSize * 6;
        var slider = new PanelRect(sizeRow.X + labelWidth, sizeRow.Y, sizeRow.Width - labelWidth, sizeRow.Height);
        var range = UIManager.LargestWatermark - UIManager.SmallestWatermark;
        // The slider works in 0 to 1 across the allowed sizes; a drag in progress wins over the
        // stored size, which has not changed yet.
        var fraction = watermarkSizeDrag ?? (size - UIManager.SmallestWatermark) / range;
        if (ui.Slider(slider, ref fraction, "watermark-size")) watermarkSizeDrag = fraction;
        var shownSize = UIManager.SmallestWatermark + fraction * range;
        ui.TextIn(sizeRow with { Width = labelWidth }, $"Size {shownSize * 100:0} %", ui.Style.Text);
        ui.Mark("watermark-size", slider);
        // One change, stored once the drag ends.
        if (watermarkSizeDrag is { } dragged && !ui.SliderHeld("watermark-size"))
        {
            watermarkSizeDrag = null;
            SetWatermarkPlace(corner, UIManager.SmallestWatermark + dragged * range);
        }
    }

    /// <summary>
    /// The slider's fraction during a drag, not a size; null when nothing waits to be stored.
    /// </summary>
    private float? watermarkSizeDrag;

    /// <summary>The stored corner and size; what the bridge would not take reads as the default place.</summary>
    private (WatermarkCorner Corner, float Size) StoredWatermarkPlace()
    {
        try
        {
            return TalkToAndroid.ParseWatermarkPlace(studio.State.Composition.WatermarkPlace);
        }
        catch (FormatException)
        {
            // Only what is shown falls back; the stored text stays until a corner or size is set.
            return (WatermarkCorner.BottomRight, 1);
        }
    }

    /// <summary>
    /// Rounds the size to steps of 0.05 before sending: 1.13 × 20 = 22.6, rounded to 23, gives
    /// 1.15.
    /// </summary>
    private void SetWatermarkPlace(WatermarkCorner corner, float size) =>
        studio.Commands.ToBridge(nameof(TalkToAndroid.SetWatermarkPlace), $"{corner} {StoredValues.FormatFloat(MathF.Round(size * 20) / 20)}");

}
