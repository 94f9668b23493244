/*
 * Draws the controls for the texts on the video and for the timed lyrics, and sends edits to the
 * words layer as commands. Both kinds share FaceButtons, StyleRow and EdgeAndAlign, which know
 * nothing of their target: they pass a face name or a small JSON change to a callback. For a text
 * the callback goes through ChangeText, which adds the text's index; for lyrics it sends
 * SetLyricsStyle. Only unfinished typing is kept here, in newText and textEdits; the rest is read
 * from studio.Words when drawn.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Panel;
using Velora.Platform.Rendering.Text;

namespace Velora.Desktop.Studio;

public sealed partial class StudioPanel
{
    /// <summary>
    /// StyleRow compares these hex strings with WordsJson.ColourText character by character, so a
    /// new entry must be spelled the way that method writes it or it will not show as selected.
    /// </summary>
    private static readonly (string Name, string Hex)[] WordColours =
        [("white", "#ffffff"), ("gold", "#ffd23f"), ("rose", "#ff6f91"), ("sky", "#6ec6ff"), ("mint", "#7ef0b0"), ("black", "#111111")];

    private const float SizeStep = 8;
    /// <summary>
    /// Two characters, a backslash and an n, not a line break; WordsItem swaps it for a real one
    /// when an edit is applied.
    /// </summary>
    private const string LineBreak = "\\n";

    /// <summary>
    /// The draft in the "new text" field; kept between frames and emptied once it has been sent.
    /// </summary>
    private string newText = "";

    /// <summary>What each text's field holds while it is being edited, by the text's number.</summary>
    private readonly Dictionary<int, string> textEdits = [];

    /// <summary>
    /// The texts on the video, each edited in place (Enter or a press elsewhere applies), with its face, size,
    /// colour, edge, alignment, pulse and a delete button; then the timed lyrics: the file, the karaoke sweep and the line showing now.
    /// </summary>
    private void WordsSection(PanelUi ui)
    {
        ui.Heading("Words");
        var items = studio.Words.Items;
        var add = ui.Next(ui.ControlHeight);
        var addButton = new PanelRect(add.Right - ui.FontSize * 4, add.Y, ui.FontSize * 4, add.Height);
        var field = add with { Width = add.Width - addButton.Width - ui.Spacing };
        var entered = ui.TextField("words-new", field, ref newText, items.Count < WordsLayer.MaxItems ? "Happy birthday!" : $"{WordsLayer.MaxItems} texts at most");
        ui.Mark("words-new", field);
        // Enter does not pass through the button's enabled check, so blank text is ruled out again
        // for both ways in.
        if ((ui.Button(addButton, "Add", enabled: items.Count < WordsLayer.MaxItems && newText.Trim().Length > 0, id: "words-add") || entered) && newText.Trim().Length > 0)
        {
            studio.Commands.ToWords(nameof(WordsLayer.AddText), newText.Trim());
            newText = "";
        }
        ui.Mark("words-add", addButton);

        for (var i = 0; i < items.Count; i++) WordsItem(ui, i, items[i]);
        LyricsRows(ui);
    }

    /// <summary>
    /// Draws one text's controls. Element ids carry the index, which keeps the same control of two
    /// texts apart; the index is also how the commands name the text.
    /// </summary>
    private void WordsItem(PanelUi ui, int i, TextItem item)
    {
        ui.Space(ui.Spacing);
        var row = ui.Next(ui.ControlHeight);
        var delete = new PanelRect(row.Right - ui.ControlHeight, row.Y, ui.ControlHeight, row.Height);
        var fieldRect = row with { Width = row.Width - delete.Width - ui.Spacing };
        var id = $"words-text-{i}";
        // Read before the field is drawn, because the field may lose the keyboard in that call;
        // had together with no keyboard afterwards marks the frame in which the edit ended.
        var had = ui.HasKeyboard(id);
        // The field is one line: a line break shows, and is typed, as \n.
        var shown = item.Text.Replace("\n", LineBreak);
        // While the field has the keyboard the draft is shown; otherwise the item's own text is,
        // so changes made elsewhere appear.
        var text = had && textEdits.TryGetValue(i, out var editing) ? editing : shown;
        var entered = ui.TextField(id, fieldRect, ref text, "text");
        ui.Mark(id, fieldRect);
        if (ui.HasKeyboard(id)) textEdits[i] = text;
        else
        {
            // The draft goes whether or not the edit is applied. Blank or unchanged text sends no
            // command, and the field shows the item's text again.
            textEdits.Remove(i);
            // Enter or a press elsewhere ends the edit; Escape would too, but keeps nothing changed it.
            if ((entered || had) && text != shown && text.Trim().Length > 0) ChangeText(i, new JsonObject { ["text"] = text.Replace(LineBreak, "\n") });
        }
        if (ui.Button(delete, "×", id: $"words-delete-{i}")) studio.Commands.ToWords(nameof(WordsLayer.RemoveText), i.ToString(CultureInfo.InvariantCulture));
        if (ui.Hovered(delete)) ui.Tooltip("Delete this text");
        ui.Mark($"words-delete-{i}", delete);

        FaceButtons(ui, $"words-font-{i}", item.Style.Face, face => ChangeText(i, new JsonObject { ["font"] = face }));
        StyleRow(ui, $"words-{i}", item.Style, change => ChangeText(i, change));
        EdgeAndAlign(ui, $"words-{i}", item.Style, change => ChangeText(i, change));
        var pulse = ui.Next(ui.ControlHeight);
        if (ui.Checkbox(pulse, "Pulse with the beat", item.Pulse, id: $"words-pulse-{i}")) ChangeText(i, new JsonObject { ["pulse"] = !item.Pulse });
        ui.Mark($"words-pulse-{i}", pulse);
    }

    private void LyricsRows(PanelUi ui)
    {
        ui.Heading("Lyrics");
        var path = studio.Words.LyricsPath;
        // With a file dialog there is a button beside the file's name; without one, FileRow takes
        // its place.
        if (studio.Chooser.HasDialog)
        {
            var row = ui.Next(ui.ControlHeight);
            var button = row with { Width = ui.FontSize * 6 };
            if (ui.Button(button, "Lyrics…", enabled: !choosing, id: "words-lyrics")) Choose(FileKind.Lyrics);
            ui.Mark("words-lyrics", button);
            var name = new PanelRect(button.Right + ui.Spacing, row.Y, row.Right - button.Right - ui.Spacing, row.Height);
            ui.TextIn(name, path is null ? "no lyrics (LRC or SRT)" : Path.GetFileName(path), path is null ? ui.Style.Muted : ui.Style.Text);
        }
        else FileRow(ui, "Lyrics", FileKind.Lyrics, path);

        var look = studio.Words.LyricsLook;
        var karaoke = ui.Next(ui.ControlHeight);
        // Sends only the key that changes, as the face, style and edge controls below do.
        if (ui.Checkbox(karaoke, "Karaoke sweep", look.Karaoke, id: "words-karaoke"))
            studio.Commands.ToWords(nameof(WordsLayer.SetLyricsStyle), new JsonObject { ["karaoke"] = !look.Karaoke }.ToJsonString());
        ui.Mark("words-karaoke", karaoke);
        FaceButtons(ui, "words-lyrics-font", look.Style.Face, face =>
            studio.Commands.ToWords(nameof(WordsLayer.SetLyricsStyle), new JsonObject { ["font"] = face }.ToJsonString()));
        StyleRow(ui, "words-lyrics", look.Style, change => studio.Commands.ToWords(nameof(WordsLayer.SetLyricsStyle), change.ToJsonString()));
        EdgeAndAlign(ui, "words-lyrics", look.Style, change => studio.Commands.ToWords(nameof(WordsLayer.SetLyricsStyle), change.ToJsonString()));

        var now = ui.Next(ui.ControlHeight);
        var line = studio.Words.CurrentLyric;
        // Three cases: no file gives the hint, a file with no line at this moment gives a muted
        // dash, and otherwise the line is shown with its breaks turned to spaces to fit one row.
        ui.TextIn(now, path is null ? "Drop an .lrc or .srt file to show lyrics." : "Now: " + Isolated(line?.Replace('\n', ' ') ?? "–"), path is null || line is null ? ui.Style.Muted : ui.Style.Text);
        ui.Mark("words-now", now);
    }

    /// <summary>
    /// A line set in a panel's sentence in its own direction, as it shows on the video: a Hebrew lyric after "Now:"
    /// still reads right to left, its English words and numbers in place.
    /// </summary>
    private static string Isolated(string line) => PanelShaping.Needs(line) ? "\u2068" + line + "\u2069" : line;

    /// <summary>
    /// Highlights the current face and passes the chosen one on as its lower-case name, such as
    /// "sans".
    /// </summary>
    private static void FaceButtons(PanelUi ui, string id, TextFace current, Action<string> choose)
    {
        var faces = new[] { TextFace.Display, TextFace.Sans, TextFace.Script };
        var columns = ui.Columns(faces.Length, ui.ControlHeight);
        for (var f = 0; f < faces.Length; f++)
        {
            if (ui.Button(columns[f], faces[f].ToString(), faces[f] == current, id: $"{id}-{faces[f]}")) choose(faces[f].ToString().ToLowerInvariant());
            ui.Mark($"{id}-{faces[f]}", columns[f]);
        }
    }

    /// <summary>Smaller and larger, and the colour swatches.</summary>
    private static void StyleRow(PanelUi ui, string id, TextStyle style, Action<JsonObject> change)
    {
        var row = ui.Next(ui.ControlHeight);
        var button = ui.ControlHeight;
        var smaller = row with { Width = button };
        var size = new PanelRect(smaller.Right, row.Y, ui.FontSize * 2.5f, row.Height);
        var larger = new PanelRect(size.Right, row.Y, button, row.Height);
        // The step is cut off at the limit, so a size less than 8 above the minimum lands exactly
        // on it, and the button is then disabled. The larger button mirrors this at the maximum.
        if (ui.Button(smaller, "–", enabled: style.Size > TextStyle.MinSize, id: id + "-smaller"))
            change(new JsonObject { ["size"] = Math.Max(TextStyle.MinSize, style.Size - SizeStep) });
        ui.TextIn(size, style.Size.ToString("0", CultureInfo.InvariantCulture), ui.Style.Text, 0.5f);
        if (ui.Button(larger, "+", enabled: style.Size < TextStyle.MaxSize, id: id + "-larger"))
            change(new JsonObject { ["size"] = Math.Min(TextStyle.MaxSize, style.Size + SizeStep) });
        ui.Mark(id + "-smaller", smaller);
        ui.Mark(id + "-larger", larger);

        // Opacity is set to 1 for the comparison, so a translucent colour still matches its
        // swatch.
        var current = WordsJson.ColourText(style.Colour with { A = 1 });
        var x = larger.Right + ui.Spacing * 2;
        // Shares the remaining width among the swatches but never goes wider than a button: with
        // 180 left, six colours and a spacing of 8, each gets 180 / 6 - 4 = 26.
        var side = Math.Min(button, (row.Right - x) / WordColours.Length - ui.Spacing / 2);
        foreach (var (name, hex) in WordColours)
        {
            var swatch = new PanelRect(x, row.Y, side, row.Height);
            if (ui.Button(swatch, "", hex == current, id: $"{id}-colour-{name}")) change(new JsonObject { ["colour"] = hex });
            // Painted after the button so the colour lies on top of it. The chosen swatch is inset
            // 2 less than the others and so looks larger.
            ui.Fill(swatch.Inset(ui.Spacing / 2 + (hex == current ? 0 : 2)), WordsJson.Colour(hex));
            if (ui.Hovered(swatch)) ui.Tooltip(name);
            ui.Mark($"{id}-colour-{name}", swatch);
            x += side + ui.Spacing / 2;
        }
    }

    /// <summary>Outline, shadow or neither, and the alignment of the lines.</summary>
    private static void EdgeAndAlign(PanelUi ui, string id, TextStyle style, Action<JsonObject> change)
    {
        (string Label, string Key, string Value, bool Selected)[] choices =
        [
            ("Outline", "edge", "outline", style.Edge == TextEdge.Outline),
            ("Shadow", "edge", "shadow", style.Edge == TextEdge.Shadow),
            ("Plain", "edge", "none", style.Edge == TextEdge.None),
            ("Left", "align", "left", style.Align == TextAlign.Left),
            ("Centre", "align", "centre", style.Align == TextAlign.Centre),
            ("Right", "align", "right", style.Align == TextAlign.Right),
        ];
        // Edges on one row, alignments on the next: six labels do not fit one.
        for (var row = 0; row < 2; row++)
        {
            var columns = ui.Columns(3, ui.ControlHeight);
            for (var c = 0; c < 3; c++)
            {
                // The table holds edges first, then alignments, three each: row 1, column 2 reads
                // entry 5, "Right". Reordering it moves the buttons.
                var (label, key, value, selected) = choices[row * 3 + c];
                if (ui.Button(columns[c], label, selected, id: $"{id}-{key}-{value}")) change(new JsonObject { [key] = value });
                ui.Mark($"{id}-{key}-{value}", columns[c]);
            }
        }
    }

    /// <summary>The Delete key on a text selected on the preview.</summary>
    private void RemoveSelectedText()
    {
        // Does nothing when no text is selected.
        if (studio.Words.SelectedIndex is { } i) studio.Commands.ToWords(nameof(WordsLayer.RemoveText), i.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Sends a partial change for one text: index 2 with a font of "sans" becomes
    /// {"index":2,"font":"sans"}. The object passed in is altered, and Insert throws if it already
    /// has an "index", so callers hand over a fresh one each time.
    /// </summary>
    private void ChangeText(int index, JsonObject change)
    {
        change.Insert(0, "index", index);
        studio.Commands.ToWords(nameof(WordsLayer.SetText), change.ToJsonString());
    }
}
