/*
 * Lays out the studio's panel anew on each Build call, from what the store, the scene's controller
 * and a few fields hold at that moment. Build first settles exports, the project, dropped files
 * and keys, then draws the panel's sections from top to bottom, and then what belongs to the
 * preview. Popups go through ui.Later, so that they come after the ordinary controls and can cover
 * them. PlaceCanvas stores the preview's rectangle, which the hint over an empty preview needs.
 */
using System.Numerics;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

/// <summary>
/// The studio: the preview on the left at the largest 9:16 size the window allows, and the panel on the right with
/// the song and picture, the effect gallery, themes, layers, stickers, the watermark, the words and the export. Every choice
/// becomes a host command; what is chosen is read back from the store.
/// </summary>
public sealed partial class StudioPanel(StudioContext studio) : IPanelContent, IDisposable
{
    /// <summary>
    /// Pixels at scale 1. At scale 1.5 PanelWidth gives 630, but in a window 1000 wide the cap of
    /// half the window makes it 500.
    /// </summary>
    private const float PanelBaseWidth = 420;

    private readonly UiMap map = UiMap.FromEnvironment();
    /// <summary>
    /// Set by PlaceCanvas. Until that has run its width is 0, which PreviewHint takes as nowhere to
    /// draw.
    /// </summary>
    private RectI canvas;
    /// <summary>
    /// Switched by F1, the header's button, Escape and a click on the popup. While it is true,
    /// Build blocks the ordinary controls and Shortcuts passes on no other key.
    /// </summary>
    private bool showShortcuts;

    /// <summary>The studio's look: the panel's dark surfaces with a rose accent.</summary>
    public static readonly PanelStyle Look = new();

    /// <summary>The panel's width: its base width at the window's scale, never more than half the window.</summary>
    public static int PanelWidth(int windowWidth, float scale) => (int)Math.Min(PanelBaseWidth * scale, windowWidth / 2f);

    /// <summary>The preview fills what the panel leaves, above the seek row.</summary>
    public RectI PlaceCanvas(int windowWidth, int windowHeight, float scale) =>
        canvas = Letterbox.Fit(windowWidth - PanelWidth(windowWidth, scale), Math.Max(1, windowHeight - SeekRowHeight(scale)));

    public void Build(PanelUi ui)
    {
        StartPendingExport();
        FinishEndedExport();
        TrackProject(editor.Follow());
        TakeDroppedFiles(ui.DroppedFiles);
        // Keys are read before InputBlocked is worked out, so an F1 that opens the key list
        // already blocks the controls drawn below in this same call.
        if (!askingToClose) Shortcuts(ui);
        ui.InputBlocked = showShortcuts || askingToClose || PopupOpen;

        var width = PanelWidth(ui.WindowWidth, ui.Scale);
        ui.BeginArea(new PanelRect(ui.WindowWidth - width, 0, width, ui.WindowHeight));
        Header(ui);
        Toolbar(ui);
        // The footer's height is held back from the scrolling body, so the export controls keep
        // their place however long the sections grow.
        ui.BeginScroll("body", ui.RemainingHeight - ExportFooterHeight(ui));
        Messages(ui);
        MediaSection(ui);
        EffectGallery(ui);
        ThemeButtons(ui);
        LayerSection(ui);
        WordsSection(ui);
        ui.EndScroll();
        ExportFooter(ui);

        PreviewHint(ui);
        SeekRow(ui);
        PreviewMarks(ui);
        PreviewWatermark();
        // At most one of these four is queued, the file browser first. The pattern variables keep
        // the object found now, so the delayed call doesn't depend on the field still being set.
        if (browser is { } files) ui.Later(() => BrowserPopup(ui, files));
        else if (afterAsking != null) ui.Later(() => AskPopup(ui));
        else if (pathSheet is { } sheet) ui.Later(() => PathPopup(ui, sheet));
        else if (exportSheet is { } settings) ui.Later(() => ExportSheetPopup(ui, settings));
        // Queued apart from the chain above, so the key list and then the closing question can
        // come on top of a popup that is already open.
        if (showShortcuts) ui.Later(() => ShortcutPopup(ui));
        if (askingToClose) ui.Later(() => CloseQuestion(ui));
        // After the popups, which are drawn last: a script must find the buttons of the question on the screen.
        ui.Later(() => map.Write(ui.Marks));
    }

    /// <summary>
    /// The gallery arrives through the context but is disposed here, so the panel owns it.
    /// StudioWindow takes the panel off the renderer before calling this.
    /// </summary>
    public void Dispose()
    {
        export?.Dispose();
        studio.Gallery.Dispose();
    }

    private void Header(PanelUi ui)
    {
        var row = ui.Next(ui.ControlHeight);
        ui.TextIn(row, "Velora", ui.Style.Accent);
        var title = ui.Measure("Velora").X + ui.Spacing * 2;
        var playing = studio.Controller.audioSource.IsPlaying;
        var status = studio.State.Song is { } song ? (playing ? "Playing · " : "Paused · ") + Path.GetFileNameWithoutExtension(song) : "No song yet";
        var help = new PanelRect(row.Right - ui.FontSize * 6, row.Y, ui.FontSize * 6, row.Height);
        ui.TextIn(new PanelRect(row.X + title, row.Y, help.X - row.X - title - ui.Spacing, row.Height), status, ui.Style.Muted);
        // The popup is queued further on in the same Build call, so it shows at once; the controls
        // are blocked only from the next call, as InputBlocked was set before the header.
        if (ui.Button(help, "F1 · Keys")) showShortcuts = true;
        ui.Mark("shortcuts", help);
    }

    /// <summary>The File menu, undo and redo, and the project's name.</summary>
    private void Toolbar(PanelUi ui)
    {
        var row = ui.Next(ui.ControlHeight);
        var width = ui.FontSize * 4.5f;
        var file = row with { Width = width };
        // Each copy keeps the width, row and height of the one before and moves only X. With a
        // width of 72 and a spacing of 8, a row starting at 0 puts the buttons at 0, 80 and 160,
        // and the name at 240.
        var undo = file with { X = file.Right + ui.Spacing };
        var redo = undo with { X = undo.Right + ui.Spacing };
        FileMenuButton(ui, file);
        HistoryButtons(ui, undo, redo);
        var name = (HasUnsavedChanges ? "*" : "") + (projectPath is null ? "Untitled" : Path.GetFileName(projectPath));
        var label = new PanelRect(redo.Right + ui.Spacing, row.Y, row.Right - redo.Right - ui.Spacing, row.Height);
        ui.TextIn(label, name, ui.Style.Muted, 1);
        // The label holds only the file name, so the tooltip is where two projects of the same
        // name can be told apart.
        if (projectPath != null && ui.Hovered(label)) ui.Tooltip(projectPath);
        ui.Mark("project-name", label);
    }

    private void Messages(PanelUi ui)
    {
        // With no message the method takes no row, and the sections below move up.
        if (studio.Messages.Current is not { } message) return;
        var lines = ui.Wrap(message, ui.ContentWidth - 2 * ui.Spacing).ToArray();
        var lineHeight = ui.FontSize * 1.25f;
        // The extra control height is the dismiss button's strip: the button starts half a spacing
        // below the last line of text, so the two don't overlap.
        var box = ui.Next(lines.Length * lineHeight + ui.Spacing * 2 + ui.ControlHeight);
        ui.Fill(box, ui.Style.ErrorBack);
        for (var i = 0; i < lines.Length; i++) ui.Text(new Vector2(box.X + ui.Spacing, box.Y + ui.Spacing + i * lineHeight), lines[i], ui.Style.Error);
        ui.Mark("message", box);
        var dismiss = new PanelRect(box.Right - ui.FontSize * 6 - ui.Spacing, box.Bottom - ui.ControlHeight - ui.Spacing / 2, ui.FontSize * 6, ui.ControlHeight * 0.85f);
        if (ui.Button(dismiss, "Dismiss")) studio.Messages.Clear();
        ui.Mark("dismiss", dismiss);
    }

    /// <summary>Over an empty preview, a line that says what to do.</summary>
    private void PreviewHint(PanelUi ui)
    {
        if (studio.Controller.mainImage.Sprite != null || canvas.Width <= 0) return;
        ui.TextIn(new PanelRect(canvas.X, canvas.Y, canvas.Width, canvas.Height), "Drop a song and a picture on the window", ui.Style.Muted, 0.5f);
    }

    private void Shortcuts(PanelUi ui)
    {
        // Read ahead of the PopupOpen test, so F1 works over another popup too.
        if (ui.KeyPressed(PanelKey.F1)) showShortcuts = !showShortcuts;
        if (showShortcuts)
        {
            if (ui.KeyPressed(PanelKey.Escape)) showShortcuts = false;
            return;
        }
        if (PopupOpen) return;
        ProjectShortcuts(ui);
        HistoryShortcuts(ui);
        SeekShortcuts(ui);
        // The controller's state picks the command, so Space follows what the song is really doing
        // and no flag is kept here.
        if (ui.KeyPressed(PanelKey.Space))
            studio.Commands.ToController(studio.Controller.audioSource.IsPlaying ? nameof(UIManager.PauseMusic) : nameof(UIManager.ResumeMusic));
        if (ui.KeyPressed(PanelKey.Right, repeat: true)) StepEffect(+1);
        if (ui.KeyPressed(PanelKey.Left, repeat: true)) StepEffect(-1);
        // Without the Ctrl test, Ctrl+T would change the theme as well.
        if (ui.KeyPressed(PanelKey.T) && !ui.Ctrl) NextTheme();
        if (ui.KeyPressed(PanelKey.Delete))
        {
            RemoveSelectedSticker();
            RemoveSelectedText();
        }
        DeselectKeys(ui);
        if (ui.Ctrl && ui.KeyPressed(PanelKey.E)) StartExport();
    }

    private void ShortcutPopup(PanelUi ui)
    {
        (string Keys, string What)[] rows =
        [
            ("Space", "pause or resume the song"),
            ("Left / Right", "previous or next effect"),
            ("T", "next theme"),
            ("Delete", "remove the selected sticker"),
            ("Ctrl+E", "export the video"),
            ("Ctrl+N / Ctrl+O", "new or open a project"),
            ("Ctrl+S", "save (Shift: save as)"),
            ("Ctrl+Z", "undo (Shift or Ctrl+Y: redo)"),
            ("Home / End", "the song's start or last second"),
            (", / .", "a second back or on"),
            ("F1", "show or hide these keys"),
        ];
        // Build blocked input because this list is open; the block is lifted here for the popup's
        // own click below.
        ui.InputBlocked = false;
        ui.Fill(new PanelRect(0, 0, ui.WindowWidth, ui.WindowHeight), new Color(0, 0, 0, 0.55f), rounded: false);
        var lineHeight = ui.ControlHeight;
        var width = ui.FontSize * 24;
        // Eleven rows make 13.5 line heights: 1.2 for the title, 11 for the keys, and the closing
        // line starting at 12.3. A new row makes the box taller by itself.
        var height = lineHeight * (rows.Length + 2.5f);
        var box = new PanelRect((ui.WindowWidth - width) / 2, (ui.WindowHeight - height) / 2, width, height);
        ui.Fill(box, ui.Style.Raised);
        ui.TextIn(new PanelRect(box.X, box.Y, box.Width, lineHeight * 1.2f), "Keys", ui.Style.Text, 0.5f);
        for (var i = 0; i < rows.Length; i++)
        {
            var y = box.Y + lineHeight * (1.2f + i);
            ui.TextIn(new PanelRect(box.X + ui.Padding, y, width * 0.32f, lineHeight), rows[i].Keys, ui.Style.Accent);
            ui.TextIn(new PanelRect(box.X + width * 0.36f, y, width * 0.6f, lineHeight), rows[i].What, ui.Style.Text);
        }
        ui.TextIn(new PanelRect(box.X, box.Bottom - lineHeight * 1.2f, box.Width, lineHeight), "Drop songs, pictures and PNG stickers on the window.", ui.Style.Muted, 0.5f);
        // The area is the whole window, so a click on the box closes the list just as one beside
        // it does.
        if (ui.Clicked(new PanelRect(0, 0, ui.WindowWidth, ui.WindowHeight))) showShortcuts = false;
    }
}

/// <summary>What the panel works with: the scene's controller to read, the commands to send, the store, and the shell's helpers.</summary>
public sealed record StudioContext(
    UIManager Controller,
    WordsLayer Words,
    StudioCommands Commands,
    StudioState State,
    EffectCatalogue Effects,
    ArtLibrary Art,
    StudioMessages Messages,
    FileChooser Chooser,
    string DataDirectory,
    ILog Log,
    GalleryThumbnails Gallery);
