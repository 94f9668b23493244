/*
 * Holds back a window close while an export runs or waits to start, and draws the question that
 * settles it. MayClose answers a close request and, when it refuses, raises askingToClose;
 * CloseQuestion then draws the prompt on each call until the export ends or the user picks an
 * answer. Quitting cancels and drops the running job and sets quitting, which ClosingNow passes on
 * to the caller.
 */
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

/// <summary>Closing the window while an export runs asks first: the export would be lost with the program.</summary>
public sealed partial class StudioPanel
{
    public const string ClosePrompt = "An export is running. Quit and discard it?";

    private bool askingToClose;
    private bool quitting;

    public bool MayClose()
    {
        if (export is not { IsRunning: true } && pendingExport is null) return true;
        askingToClose = true;
        return false;
    }

    public bool ClosingNow => quitting;

    private void CloseQuestion(PanelUi ui)
    {
        // The export can end by itself while the question stands; with nothing left to discard,
        // the question withdraws.
        if (export is not { IsRunning: true } && pendingExport is null) askingToClose = false;
        if (!askingToClose) return;
        // The prompt's own buttons and the Escape key need input, so the block is lifted before
        // they are drawn.
        ui.InputBlocked = false;
        ui.Fill(new PanelRect(0, 0, ui.WindowWidth, ui.WindowHeight), new Color(0, 0, 0, 0.55f), rounded: false);
        var width = Math.Min(ui.FontSize * 26, ui.WindowWidth - 2 * ui.Padding);
        var lines = ui.Wrap(ClosePrompt, width - 2 * ui.Padding).ToArray();
        var lineHeight = ui.FontSize * 1.3f;
        // The three paddings lie above the text, between text and buttons, and below the buttons;
        // row further down counts back from the same bottom edge.
        var height = ui.Padding * 3 + lines.Length * lineHeight + ui.ControlHeight;
        var box = new PanelRect((ui.WindowWidth - width) / 2, (ui.WindowHeight - height) / 2, width, height);
        ui.Fill(box, ui.Style.Raised);
        ui.Outline(box, ui.Style.Hover, 1);
        for (var i = 0; i < lines.Length; i++)
            ui.TextIn(new PanelRect(box.X, box.Y + ui.Padding + i * lineHeight, box.Width, lineHeight), lines[i], ui.Style.Text, 0.5f);
        var buttonWidth = (width - 3 * ui.Padding) / 2;
        var row = box.Bottom - ui.Padding - ui.ControlHeight;
        var keep = new PanelRect(box.X + ui.Padding, row, buttonWidth, ui.ControlHeight);
        var quit = keep with { X = keep.Right + ui.Padding };
        ui.Mark("close-prompt", box);
        if (ui.Button(keep, "Keep exporting", primary: true) || ui.KeyPressed(PanelKey.Escape)) askingToClose = false;
        ui.Mark("keep-exporting", keep);
        if (ui.Button(quit, "Quit"))
        {
            // Cancelling removes the partial file; the program then ends as after any close.
            export?.Cancel();
            export?.Dispose();
            export = null;
            quitting = true;
        }
        ui.Mark("quit", quit);
    }
}
