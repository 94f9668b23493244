/*
 * Takes in songs, pictures, stickers, lyrics and watermarks by dialog, typed path or drop, and
 * sends them to the scene. FileRow draws one of two forms, depending on whether a file dialog
 * exists. Every route ends in UseFile, which checks the path and returns an error text or null; a
 * typed path shows the error under its field, while chosen and dropped files pass through
 * ReportUse, which posts it as a message. The fields dictionary keeps each typed row's state
 * between frames.
 */
using System.Collections.Concurrent;
using SkiaSharp;
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

public sealed partial class StudioPanel
{
    /// <summary>
    /// Text is what the box holds, Shown the file in use when Text was last filled from the state,
    /// and Error the result of the last attempt to use the text.
    /// </summary>
    private readonly Dictionary<FileKind, (string Text, string? Shown, string? Error)> fields = [];
    /// <summary>
    /// Volatile, so that drawing sees a value written by another thread. While it is true, the
    /// Choose buttons of the dialog form are disabled.
    /// </summary>
    private volatile bool choosing;

    private void MediaSection(PanelUi ui)
    {
        ui.Heading("Song and picture");
        FileRow(ui, "Song", FileKind.Song, studio.State.Song);
        FileRow(ui, "Picture", FileKind.Picture, studio.State.Picture);
        ui.Label(studio.Chooser.HasDialog ? "Or drop files on the window." : "Or type a path and press Enter, or drop files on the window.", ui.Style.Muted);
    }

    private void FileRow(PanelUi ui, string label, FileKind kind, string? current)
    {
        var row = ui.Next(ui.ControlHeight);
        var labelWidth = ui.FontSize * 4.5f;
        ui.TextIn(row with { Width = labelWidth }, label, ui.Style.Text);
        var rest = new PanelRect(row.X + labelWidth, row.Y, row.Width - labelWidth, row.Height);
        if (studio.Chooser.HasDialog)
        {
            var button = rest with { Width = ui.FontSize * 6 };
            if (ui.Button(button, "Choose…", enabled: !choosing)) Choose(kind);
            ui.Mark("choose-" + label.ToLowerInvariant(), button);
            var name = new PanelRect(button.Right + ui.Spacing, row.Y, rest.Right - button.Right - ui.Spacing, row.Height);
            ui.TextIn(name, current is null ? "none" : Path.GetFileName(current), current is null ? ui.Style.Muted : ui.Style.Text);
            if (current != null && ui.Hovered(name)) ui.Tooltip(current);
            return;
        }
        // Without a dialog the panel's own browser chooses; a path may be typed too.
        var choose = rest with { X = rest.Right - ui.FontSize * 6, Width = ui.FontSize * 6 };
        // Both rows carry the same caption, so the id includes the row's label to tell the buttons
        // apart.
        if (ui.Button(choose, "Choose…", id: "choose " + label)) Choose(kind);
        ui.Mark("choose-" + label.ToLowerInvariant(), choose);
        // The row is laid out from the right: Choose, then Use, and the text field gets what
        // remains.
        var use = new PanelRect(choose.X - ui.Spacing - ui.FontSize * 3.5f, row.Y, ui.FontSize * 3.5f, row.Height);
        var fieldRect = rest with { Width = use.X - ui.Spacing - rest.X };
        var id = "field-" + label.ToLowerInvariant();
        // The field shows the file in use, to edit; a new file in use replaces the text unless it is being edited.
        var field = fields.GetValueOrDefault(kind, ("", null, null));
        // If Shown is a.mp3 and b.mp3 comes into use, the text becomes b.mp3, but only once the
        // field has lost the keyboard. Until then Shown stays a.mp3, so the replacement is put
        // off, not lost.
        if (field.Shown != current && !ui.HasKeyboard(id)) field = (current ?? "", current, field.Error);
        var text = field.Text;
        var entered = ui.TextField(id, fieldRect, ref text, "path to the file");
        ui.Mark(id, fieldRect);
        field.Text = text;
        // Blank text is ignored without an error.
        if ((ui.Button(use, "Use", id: "use-" + label) || entered) && text.Trim().Length > 0)
        {
            var path = PathInput.Normalise(text, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            field.Error = UseFile(kind, path);
            // On success the box shows the normalised path; on failure the text stays as typed, to
            // be corrected.
            if (field.Error is null) field.Text = path;
        }
        // The tuple is a copy, so changes to it are lost unless it is written back.
        fields[kind] = field;
        if (field.Error is { } error)
        {
            // Each wrapped line takes its own strip of the layout, so a long error pushes the
            // controls below it down.
            foreach (var line in ui.Wrap(error, rest.Width))
            {
                var under = ui.Next(ui.FontSize * 1.25f);
                ui.Text(new System.Numerics.Vector2(rest.X, under.Y), line, ui.Style.Error);
            }
        }
    }

    private void Choose(FileKind kind)
    {
        // Kinds other than picture and watermark start in the song's folder.
        var near = kind == FileKind.Picture ? studio.State.Picture : kind == FileKind.Watermark ? studio.State.WatermarkPath : studio.State.Song;
        // No file in use, or a path without a folder part, falls back to the home folder.
        var start = near is { } path && Path.GetDirectoryName(path) is { Length: > 0 } folder ? folder : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        ChooseFile(kind, start, picked => ReportUse(kind, picked));
    }

    /// <summary>A dropped file goes where its kind says: a project, a song, a picture, or a PNG with transparency as a sticker.</summary>
    private void TakeDroppedFiles(IReadOnlyList<string> files)
    {
        foreach (var file in files)
        {
            // The order decides where a file fits more than one kind: the sticker test comes
            // before the picture test, so a PNG with an alpha channel becomes a sticker and an
            // opaque one falls through to the later tests.
            if (FileKind.Project.Accepts(file)) AskBeforeLeaving(() => OpenProjectFile(file));
            else if (FileKind.Song.Accepts(file)) ReportUse(FileKind.Song, file);
            else if (FileKind.Sticker.Accepts(file) && HasTransparency(file)) ReportUse(FileKind.Sticker, file);
            else if (FileKind.Picture.Accepts(file)) ReportUse(FileKind.Picture, file);
            else if (FileKind.Lyrics.Accepts(file)) ReportUse(FileKind.Lyrics, file);
            else studio.Messages.Add($"{Path.GetFileName(file)} is neither a song ({string.Join(", ", FileKind.Song.Extensions)}) nor a picture ({string.Join(", ", FileKind.Picture.Extensions)}).");
        }
    }

    /// <summary>Sends the file to the scene; what is wrong with it instead, in words.</summary>
    private string? UseFile(FileKind kind, string path)
    {
        // Tested first because File.Exists is false for a folder, which would give the misleading
        // message that there is no such file.
        if (Directory.Exists(path)) return $"{path} is a folder; give a file in it.";
        if (!File.Exists(path)) return $"There is no file {path}.";
        // The commands carry an absolute path, so its meaning does not hang on the working
        // directory.
        var full = Path.GetFullPath(path);
        // The final else sends whatever kind is left as a sticker, so a new kind needs its own
        // branch before it.
        if (kind == FileKind.Song) studio.Commands.ToBridge(nameof(TalkToAndroid.SetSong), full);
        else if (kind == FileKind.Picture) studio.Commands.ToBridge(nameof(TalkToAndroid.SetImage), full);
        else if (kind == FileKind.Watermark) studio.Commands.ToBridge(nameof(TalkToAndroid.SetWatermark), full);
        else if (kind == FileKind.Lyrics) studio.Commands.ToWords(nameof(WordsLayer.SetLyrics), full);
        else studio.Commands.ToBridge(nameof(TalkToAndroid.ShowSticker), full);
        // Null means the command was sent, not that the scene could load the file.
        return null;
    }

    private static bool HasTransparency(string path)
    {
        // Create returns null for a file it cannot read as an image, which then counts as having
        // no transparency. The alpha type comes from the image's header, so a PNG with an alpha
        // channel passes even if all its pixels are opaque.
        using var codec = SKCodec.Create(path);
        return codec != null && codec.Info.AlphaType != SKAlphaType.Opaque;
    }

    private void ReportUse(FileKind kind, string path)
    {
        if (UseFile(kind, path) is { } error) studio.Messages.Add(error);
    }
}
