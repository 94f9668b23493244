using System.Collections.Concurrent;
using SkiaSharp;
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

public sealed partial class StudioPanel
{
    private readonly ConcurrentQueue<(FileKind Kind, string Path)> chosen = new();
    private string songField = "";
    private string pictureField = "";
    private volatile bool choosing;

    private void MediaSection(PanelUi ui)
    {
        ui.Heading("Song and picture");
        FileRow(ui, "Song", FileKind.Song, studio.State.Song, ref songField);
        FileRow(ui, "Picture", FileKind.Picture, studio.State.Picture, ref pictureField);
        ui.Label(studio.Chooser.HasDialog ? "Or drop files on the window." : "Type a path and press Enter, or drop files on the window.", ui.Style.Muted);
    }

    private void FileRow(PanelUi ui, string label, FileKind kind, string? current, ref string field)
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
        var use = new PanelRect(rest.Right - ui.FontSize * 3.5f, row.Y, ui.FontSize * 3.5f, row.Height);
        var fieldRect = rest with { Width = rest.Width - use.Width - ui.Spacing };
        var entered = ui.TextField("field-" + label, fieldRect, ref field, current is null ? "path to the file" : Path.GetFileName(current));
        ui.Mark("field-" + label.ToLowerInvariant(), fieldRect);
        if ((ui.Button(use, "Use") || entered) && field.Trim().Length > 0)
        {
            UseFile(kind, ExpandHome(field.Trim()));
            field = "";
        }
    }

    private void Choose(FileKind kind)
    {
        var near = kind == FileKind.Song ? studio.State.Song : studio.State.Picture;
        var start = near is { } path && Path.GetDirectoryName(path) is { Length: > 0 } folder ? folder : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        choosing = true;
        studio.Chooser.Choose(kind, start).ContinueWith(task =>
        {
            choosing = false;
            if (task.IsFaulted) studio.Messages.Add("The file dialog failed: " + task.Exception!.GetBaseException().Message);
            else if (task.Result is { } picked) chosen.Enqueue((kind, picked));
        });
    }

    private void TakeChosenFiles()
    {
        while (chosen.TryDequeue(out var pick)) UseFile(pick.Kind, pick.Path);
    }

    /// <summary>A dropped file goes where its kind says: a project, a song, a picture, or a PNG with transparency as a sticker.</summary>
    private void TakeDroppedFiles(IReadOnlyList<string> files)
    {
        foreach (var file in files)
        {
            if (FileKind.Project.Accepts(file)) AskBeforeLeaving(() => OpenProjectFile(file));
            else if (FileKind.Song.Accepts(file)) UseFile(FileKind.Song, file);
            else if (FileKind.Sticker.Accepts(file) && HasTransparency(file)) UseFile(FileKind.Sticker, file);
            else if (FileKind.Picture.Accepts(file)) UseFile(FileKind.Picture, file);
            else studio.Messages.Add($"{Path.GetFileName(file)} is neither a song ({string.Join(", ", FileKind.Song.Extensions)}) nor a picture ({string.Join(", ", FileKind.Picture.Extensions)}).");
        }
    }

    private void UseFile(FileKind kind, string path)
    {
        if (!File.Exists(path))
        {
            studio.Messages.Add($"There is no file {path}.");
            return;
        }
        var full = Path.GetFullPath(path);
        if (kind == FileKind.Song) studio.Commands.ToBridge(nameof(TalkToAndroid.SetSong), full);
        else if (kind == FileKind.Picture) studio.Commands.ToBridge(nameof(TalkToAndroid.SetImage), full);
        else studio.Commands.ToBridge(nameof(TalkToAndroid.ShowSticker), full);
    }

    private static bool HasTransparency(string path)
    {
        using var codec = SKCodec.Create(path);
        return codec != null && codec.Info.AlphaType != SKAlphaType.Opaque;
    }

    private static string ExpandHome(string path) =>
        path == "~" || path.StartsWith("~/", StringComparison.Ordinal)
            ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + path[1..]
            : path;
}
