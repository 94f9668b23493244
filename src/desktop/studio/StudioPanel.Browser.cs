/*
 * Lets a person pick a file from inside the panel when the desktop offers no dialog. ChooseFile
 * takes the dialog when there is one; otherwise it opens a FileBrowser and keeps the caller's
 * action beside it. BrowserPopup draws that browser and turns clicks and keys into calls on it; a
 * call that yields a path goes on to PickInBrowser. That closes the browser, stores the path's
 * folder as a recent place and runs the kept action. Cancelling only closes, so the action is not
 * run.
 */
using Velora.Platform.Logging;
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

public sealed partial class StudioPanel
{
    /// <summary>
    /// Set and cleared together with browserUse; null while the panel's own browser is closed.
    /// </summary>
    private FileBrowser? browser;
    private Action<string>? browserUse;

    /// <summary>A file of <paramref name="kind"/>: the desktop's dialog where there is one, else the panel's own browser.</summary>
    private void ChooseFile(FileKind kind, string start, Action<string> use)
    {
        // Asked on each call, since a portal may answer only after the studio has started: an
        // early choice can land in the panel's browser and a later one in the desktop's dialog.
        if (studio.Chooser.HasDialog)
        {
            ChooseWithDialog(studio.Chooser.Choose(kind, start), use);
            return;
        }
        browser = FileBrowser.Open(kind, start, studio.State.RecentPlaces, Environment.GetEnvironmentVariable);
        browserUse = use;
    }

    /// <summary>
    /// Whatever must last between draws lives in the browser object. Closing clears only the
    /// panel's fields, so a draw that picks or cancels halfway still finishes on its parameter.
    /// </summary>
    private void BrowserPopup(PanelUi ui, FileBrowser files)
    {
        ui.InputBlocked = false;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // At most 18 rows, fewer in a low window: height 300, padding 10 and rows of 20 give 280 /
        // 20 = 14.
        var box = Modal(ui, Math.Min(18, (ui.WindowHeight - 2 * ui.Padding) / ui.ControlHeight));
        var row = ui.ControlHeight;
        var x = box.X + ui.Padding;
        var y = box.Y + ui.Spacing;
        ui.TextIn(new PanelRect(x, y, box.Width - 2 * ui.Padding, row), $"{files.Kind.Title} · {files.Kind.FilterName} ({string.Join(", ", files.Kind.Extensions)})", ui.Style.Text);
        y += row * 1.1f;

        // The path bar: the folder shown, or a path typed and taken with Enter.
        var up = new PanelRect(x, y, ui.FontSize * 3.5f, row);
        if (ui.Button(up, "Up")) files.Up();
        ui.Mark("browser-up", up);
        var bar = new PanelRect(up.Right + ui.Spacing, y, box.Right - ui.Padding - up.Right - ui.Spacing, row);
        var typed = files.PathText;
        var entered = ui.TextField("browser-path", bar, ref typed, "a folder or a file");
        files.PathText = typed;
        ui.Mark("browser-path", bar);
        if (entered && files.UsePathText(home) is { } typedFile) PickInBrowser(typedFile);
        y += row * 1.25f;

        // Room kept below the list for the buttons, plus one row when a problem shows. With rows
        // of 20 and a spacing of 4 that is 28, or 48.
        var footer = row * 1.2f + ui.Spacing + (files.Problem != null ? row : 0);
        var listHeight = box.Bottom - y - footer;
        var placesWidth = ui.FontSize * 7;
        for (var i = 0; i < files.Places.Count; i++)
        {
            var (name, path) = files.Places[i];
            var place = new PanelRect(x, y + i * (row + ui.Spacing / 2), placesWidth, row);
            // The places do not scroll; those that would pass the list's lower edge are left out.
            if (place.Bottom > y + listHeight) break;
            if (ui.Button(place, name, selected: files.Folder == path, id: "place " + path)) files.Go(path);
            if (ui.Hovered(place)) ui.Tooltip(path);
            ui.Mark("browser-place-" + name, place);
        }

        var list = new PanelRect(x + placesWidth + ui.Spacing, y, box.Right - ui.Padding - x - placesWidth - ui.Spacing, listHeight);
        ui.BeginArea(list with { X = list.X - ui.Padding, Width = list.Width + 2 * ui.Padding, Y = list.Y - ui.Padding, Height = list.Height + 2 * ui.Padding });
        ui.BeginScroll("browser " + files.Folder, list.Height);
        if (files.Entries.Count == 0) ui.Label(files.Problem is null ? "Nothing to choose here." : "", ui.Style.Muted);
        for (var i = 0; i < files.Entries.Count; i++)
        {
            var entry = files.Entries[i];
            var line = ui.Next(row * 0.9f);
            // A click selects; a click on the selected line opens it, as a double click does.
            if (ui.Button(line, entry.IsFolder ? entry.Name + "/" : entry.Name, selected: i == files.Selected, id: "entry " + entry.Path))
            {
                if (i == files.Selected && files.Activate() is { } clicked) PickInBrowser(clicked);
                else files.Select(i);
            }
            ui.Mark("browser-entry-" + entry.Name, line);
        }
        ui.EndScroll();

        var bottom = box.Bottom - ui.Spacing - row;
        if (files.Problem is { } problem) ui.TextIn(new PanelRect(x, bottom - row, box.Width - 2 * ui.Padding, row), problem, ui.Style.Error);
        var buttons = ButtonRow(ui, box, 2);
        var selected = files.SelectedEntry;
        if (ui.Button(buttons[0], selected is { IsFolder: true } ? "Open folder" : "Choose", primary: true, enabled: selected != null)
            && files.Activate() is { } chosenFile) PickInBrowser(chosenFile);
        ui.Mark("browser-ok", buttons[0]);
        if (ui.Button(buttons[1], "Cancel", id: "browser cancel") || ui.KeyPressed(PanelKey.Escape)) CloseBrowser();
        ui.Mark("browser-cancel", buttons[1]);

        if (ui.KeyPressed(PanelKey.Down, repeat: true)) files.Move(+1);
        if (ui.KeyPressed(PanelKey.Up, repeat: true)) files.Move(-1);
        if (ui.KeyPressed(PanelKey.Backspace, repeat: true)) files.Up();
        // An Enter that committed the path field must not also open the selected entry.
        if (!entered && ui.KeyPressed(PanelKey.Enter) && files.Activate() is { } activated) PickInBrowser(activated);
    }

    private void PickInBrowser(string path)
    {
        // Taken before closing, which clears the field. Running it last lets the action open
        // another browser without this one's closing it.
        var use = browserUse;
        CloseBrowser();
        try
        {
            // A failed store is only logged; the choice still reaches the caller.
            studio.State.AddRecentPlace(Path.GetDirectoryName(path)!);
        }
        catch (IOException e)
        {
            studio.Log.Warn("The recent places could not be stored: " + e.Message);
        }
        use?.Invoke(path);
    }

    private void CloseBrowser()
    {
        browser = null;
        browserUse = null;
    }
}
