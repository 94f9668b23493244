using System.Diagnostics;
using Velora.Platform.Logging;
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

public sealed partial class StudioPanel
{
    private const string ExportAlreadyRunning = "An export is already running: let it finish, or cancel it first.";

    /// <summary>
    /// Set by StartPendingExport and cleared by Finish or by the Cancel button; both dispose the
    /// job before dropping it.
    /// </summary>
    private ExportJob? export;
    /// <summary>
    /// Path of the last finished video, shown under the button until the next export starts.
    /// </summary>
    private string? lastSaved;

    /// <summary>Room for the export button and its line, or for the progress, the cancel button and the file's name.</summary>
    private float ExportFooterHeight(PanelUi ui) => export != null ? ui.ControlHeight * 3.4f + ui.Spacing * 3 : ui.ControlHeight * 2.3f + ui.Spacing * 2;

    /// <summary>
    /// Takes in an export that has ended, before the frame is laid out: the footer's height follows whether one runs,
    /// so ending it half way through a frame would move every control below the fold for one frame.
    /// </summary>
    private void FinishEndedExport()
    {
        if (export is { } job && !job.IsRunning && (job.SavedPath != null || job.WasCancelled || job.Errors.Count > 0)) Finish(job);
    }

    private void ExportFooter(PanelUi ui)
    {
        if (export is { } running)
        {
            Progress(ui, running);
            return;
        }
        var button = ui.Next(ui.ControlHeight * 1.4f);
        if (ui.Button(button, "Export video", enabled: SongToExport() is null, primary: true)) StartExport();
        ui.Mark("export", button);
        if (SongToExport() is { } why && ui.Hovered(button)) ui.Tooltip(why);
        if (lastSaved is { } saved) SavedLine(ui, saved);
        else ui.Label("Videos go to " + (studio.State.ExportFolder ?? ExportDestination.DefaultFolder(Environment.GetEnvironmentVariable)), ui.Style.Muted);
    }

    private void Progress(PanelUi ui, ExportJob job)
    {
        var left = job.TimeLeft is { } t ? $"{(int)t.TotalMinutes}:{t.Seconds:00} left" : "starting…";
        var bar = ui.Next(ui.ControlHeight * 1.4f);
        ui.Progress(bar, (float)job.Fraction, $"Exporting {job.Fraction * 100:0} % · {left}");
        ui.Mark("progress", bar);
        var cancel = ui.Next(ui.ControlHeight);
        if (ui.Button(cancel, "Cancel"))
        {
            job.Cancel();
            Ended(job);
        }
        ui.Mark("cancel", cancel);
        ui.Label(Path.GetFileName(job.Destination), ui.Style.Muted);
    }

    private void Finish(ExportJob job)
    {
        if (job.SavedPath is { } saved) lastSaved = saved;
        else if (!job.WasCancelled)
            foreach (var error in job.Errors) studio.Messages.Add("Export failed: " + error);
        Ended(job);
    }

    /// <summary>A refusal to start another export no longer holds once this one has ended.</summary>
    private void Ended(ExportJob job)
    {
        job.Dispose();
        export = null;
        studio.Messages.Withdraw(ExportAlreadyRunning);
    }

    private void SavedLine(PanelUi ui, string saved)
    {
        var row = ui.Next(ui.ControlHeight);
        // The button takes seven font sizes at the right edge; the file name gets what is left,
        // less one gap.
        var open = row with { X = row.Right - ui.FontSize * 7, Width = ui.FontSize * 7 };
        var text = row with { Width = row.Width - open.Width - ui.Spacing };
        ui.TextIn(text, "Saved " + Path.GetFileName(saved), ui.Style.Good);
        if (ui.Hovered(text)) ui.Tooltip(saved);
        ui.Mark("saved", text);
        if (ui.Button(open, "Open folder")) OpenFolder(Path.GetDirectoryName(saved)!);
        ui.Mark("open-folder", open);
    }

    /// <summary>Opens the export sheet, or says why there is nothing to export yet.</summary>
    private void StartExport()
    {
        if (export != null || pendingExport != null)
        {
            studio.Messages.Add(ExportAlreadyRunning);
            return;
        }
        if (exportSheet != null) return;
        if (SongToExport() is { } why)
        {
            studio.Messages.Add(why);
            return;
        }
        exportSheet = new ExportSheet(studio.State.ExportQuality,
            studio.State.ExportFolder ?? ExportDestination.DefaultFolder(Environment.GetEnvironmentVariable),
            ExportDestination.DefaultName(studio.State.Song, DateTime.Now));
    }

    /// <summary>Exports to <paramref name="destination"/> at <paramref name="quality"/>, from the store, one frame later.</summary>
    private void BeginExport(string destination, RecordingQuality quality)
    {
        try
        {
            // The watermark shows only with a picture in its layer; the library's is the one to use.
            if (studio.State.WatermarkShown && studio.State.WatermarkPath is null && studio.Art.Watermark is { } watermark)
                studio.Commands.ToBridge(nameof(TalkToAndroid.SetWatermark), watermark);
            // The export rebuilds the composition from the store; everything chosen so far must be in it.
            studio.Commands.ToBridge(nameof(TalkToAndroid.SaveData));
            pendingExport = (destination, quality);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            studio.Messages.Add("The export could not start: " + e.Message);
        }
    }

    private (string Destination, RecordingQuality Quality)? pendingExport;

    /// <summary>Why there is no song to export yet, or null when there is one (or it is still loading).</summary>
    private string? SongToExport() =>
        studio.State.Song is null ? "Choose a song first: the video is as long as the song."
        : studio.Controller.audioClipSize <= 0 && !studio.Controller.IsLoadingMedia ? "The song did not load (see the message above); choose another."
        : null;

    /// <summary>Starts a requested export one frame later, once the commands before it have been stored.</summary>
    private void StartPendingExport()
    {
        if (pendingExport is not var (destination, quality)) return;
        pendingExport = null;
        try
        {
            lastSaved = null;
            export = ExportJob.Start(ExportJob.ThisProgram(), destination, studio.DataDirectory, studio.State.WatermarkShown, quality);
            studio.Log.Info($"Studio export to {destination} at {quality}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            studio.Messages.Add("The export could not start: " + e.Message);
        }
    }

    private void OpenFolder(string folder)
    {
        try
        {
            var open = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            // Passed as a separate argument, so a folder name with spaces needs no quoting.
            open.ArgumentList.Add(folder);
            // Dispose releases only our handle; the opened program keeps running.
            Process.Start(open)?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            studio.Messages.Add($"No program to open folders is installed (xdg-open); the video is in {folder}.");
        }
    }
}
