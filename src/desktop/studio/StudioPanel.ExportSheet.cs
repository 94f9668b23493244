/*
 * Asks for quality, folder and file name before an export and hands the answers on. StartExport
 * creates the ExportSheet; while exportSheet holds it, ExportSheetPopup draws it and edits its
 * fields in place, so the entries last from frame to frame. The Export button or Enter in the name
 * field leads to ExportFromSheet, which checks the folder, closes the sheet, stores the choices
 * and calls BeginExport. Cancel or Escape drops the sheet with its entries.
 */
using Velora.Platform.Logging;
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

public sealed partial class StudioPanel
{
    /// <summary>The three recording targets, as the sheet offers them.</summary>
    private static readonly (RecordingQuality Quality, string Name, string Size)[] Qualities =
    [
        (RecordingQuality.Low, "Low", "480×854"), (RecordingQuality.Medium, "Medium", "720×1280"), (RecordingQuality.High, "High", "1080×1920"),
    ];

    /// <summary>
    /// Null means the sheet is closed. StartExport returns early when it is set, so a second
    /// request does not wipe what was entered.
    /// </summary>
    private ExportSheet? exportSheet;

    /// <summary>What the export sheet holds while it is open.</summary>
    private sealed class ExportSheet(RecordingQuality quality, string folder, string name)
    {
        public RecordingQuality Quality = quality;
        /// <summary>
        /// A field and not a property, because the text box edits it by ref; the same goes for
        /// Name.
        /// </summary>
        public string Folder = folder;
        public string Name = name;
    }

    /// <summary>Before an export: its quality, its folder and its file's name; the first two are kept for next time.</summary>
    private void ExportSheetPopup(PanelUi ui, ExportSheet sheet)
    {
        ui.InputBlocked = false;
        var box = Modal(ui, 8.6f);
        var row = ui.ControlHeight;
        var x = box.X + ui.Padding;
        var width = box.Width - 2 * ui.Padding;
        var labelWidth = ui.FontSize * 5.5f;
        var y = box.Y + ui.Spacing;
        ui.TextIn(new PanelRect(x, y, width, row), "Export the video", ui.Style.Text);
        y += row * 1.2f;

        ui.TextIn(new PanelRect(x, y, labelWidth, row), "Quality", ui.Style.Text);
        // With 320 right of the label and a spacing of 10, a cell is 100: the buttons are 90 wide
        // and start at 0, 110 and 220, ending at 310.
        var cell = (width - labelWidth - 2 * ui.Spacing) / Qualities.Length;
        for (var i = 0; i < Qualities.Length; i++)
        {
            var (quality, name, size) = Qualities[i];
            var r = new PanelRect(x + labelWidth + i * (cell + ui.Spacing), y, cell - ui.Spacing, row);
            if (ui.Button(r, name, selected: sheet.Quality == quality)) sheet.Quality = quality;
            if (ui.Hovered(r)) ui.Tooltip($"{name}: {size} pixels");
            ui.Mark("quality-" + name, r);
        }
        y += row;
        // Single throws unless exactly one entry matches, so Qualities must list each quality a
        // sheet can hold, once.
        ui.TextIn(new PanelRect(x + labelWidth, y, width - labelWidth, row), Qualities.Single(q => q.Quality == sheet.Quality).Size + " pixels", ui.Style.Muted);
        y += row * 1.1f;

        ui.TextIn(new PanelRect(x, y, labelWidth, row), "Folder", ui.Style.Text);
        var folder = new PanelRect(x + labelWidth, y, width - labelWidth, row);
        ui.TextField("export-folder", folder, ref sheet.Folder, "folder for the video");
        ui.Mark("export-folder", folder);
        y += row * 1.25f;

        ui.TextIn(new PanelRect(x, y, labelWidth, row), "File name", ui.Style.Text);
        var extension = ui.Measure(".mp4").X + 2 * ui.Spacing;
        var nameRect = new PanelRect(x + labelWidth, y, width - labelWidth - extension, row);
        var entered = ui.TextField("export-name", nameRect, ref sheet.Name, "name of the video");
        ui.TextIn(new PanelRect(nameRect.Right, y, extension, row), ".mp4", ui.Style.Muted, 0.5f);
        ui.Mark("export-name", nameRect);

        var buttons = ButtonRow(ui, box, 2);
        if (ui.Button(buttons[0], "Export", primary: true) || entered) ExportFromSheet(sheet);
        ui.Mark("export-start", buttons[0]);
        if (ui.Button(buttons[1], "Cancel") || ui.KeyPressed(PanelKey.Escape)) exportSheet = null;
        ui.Mark("export-cancel", buttons[1]);
    }

    private void ExportFromSheet(ExportSheet sheet)
    {
        var folder = PathInput.Normalise(sheet.Folder, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        // A relative path is refused too. The sheet is still open at this point, so the user can
        // correct the entry.
        if (folder.Length == 0 || !Path.IsPathRooted(folder))
        {
            studio.Messages.Add("Choose a folder for the video: a full path such as ~/Videos/Velora.");
            return;
        }
        exportSheet = null;
        try
        {
            studio.State.RememberExport(sheet.Quality, folder);
        }
        catch (IOException e)
        {
            // A failed store only costs the remembered choice, so it is logged and the export goes
            // on.
            studio.Log.Warn("The export settings could not be stored: " + e.Message);
        }
        // The normalised folder is used here, not the text in the sheet, which may still hold a
        // form such as ~/Videos.
        BeginExport(ExportDestination.Numbered(folder, sheet.Name.Trim()), sheet.Quality);
    }
}
