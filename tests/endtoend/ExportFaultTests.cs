using System.Diagnostics;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>
/// Exports that go wrong, run as a user would meet them through the real program: stopped or killed half way,
/// a full disk, no song, a destination that cannot be used. Nothing may be left looking like a finished video,
/// and the host is always told. They load the machine, so they never run beside the timing of a real-time recording.
/// </summary>
[Collection(StudioCollection.Name)]
public class ExportFaultTests(ExportFaultTests.Compositions compositions) : IClassFixture<ExportFaultTests.Compositions>
{

    /// <summary>Stored compositions made once for the class: a long song (30 s) and a short one (1 s).</summary>
    public sealed class Compositions : IDisposable
    {
        private readonly MediaFiles media = new();
        private readonly Dictionary<double, string> stores = [];

        /// <summary>Copies the store of a composition with a song of <paramref name="seconds"/> into <paramref name="data"/>.</summary>
        public void CopyTo(string data, double seconds)
        {
            lock (stores)
            {
                if (!stores.TryGetValue(seconds, out var store))
                {
                    var folder = Path.Combine(media.Folder, $"store-{seconds}");
                    var song = media.Song($"song-{seconds}.mp3", seconds);
                    var picture = media.Png("picture.png", 360, 640, new SkiaSharp.SKColor(200, 120, 40));
                    var edit = StudioProgram.Run("", "--offline", "--no-window", "--run-seconds", "0.3", "--data-dir", folder, "--song", song, "--image", picture);
                    Assert.True(edit.ExitCode == 0, edit.Stderr);
                    stores[seconds] = store = Path.Combine(folder, "preferences.db");
                }
                Directory.CreateDirectory(data);
                File.Copy(store, Path.Combine(data, "preferences.db"));
            }
        }

        public void Dispose() => media.Dispose();
    }

    private void Compose(string data, double seconds) => compositions.CopyTo(data, seconds);

    private static string[] Partials(string data) => Directory.GetFiles(data, "*.partial");

    private static void WaitForPartial(string data, StudioProgram.Running run)
    {
        if (!Patience.Until(() => Partials(data).Length > 0))
            throw new TimeoutException("The export never started writing: " + run.WaitForExit(TimeSpan.FromSeconds(5)).Stderr);
    }

    [Theory]
    [InlineData(15)]   // SIGTERM (SIGINT takes the same way)
    [InlineData(9)]    // SIGKILL
    public void An_export_stopped_half_way_leaves_no_partial_file_and_the_host_is_told(int signal)
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        Compose(data, 30);
        var destination = Path.Combine(media.Folder, "video.mp4");

        using var export = StudioProgram.Start("", ["--offline", "--data-dir", data, "--videoPath", destination]);
        WaitForPartial(data, export);
        export.Signal(signal);
        var outcome = export.WaitForExit(Patience.Long);

        Assert.False(File.Exists(destination));
        if (signal == 9)
        {
            // Killed outright nothing can run; the next start clears what it left.
            Assert.Equal(137, outcome.ExitCode);
            Assert.NotEmpty(Partials(data));
            var next = StudioProgram.Run("", "--offline", "--no-window", "--run-seconds", "0.2", "--data-dir", data);
            Assert.Contains(" INFO Removed the unfinished recording ", next.Stderr);
        }
        else
        {
            Assert.Equal(1, outcome.ExitCode);
            var error = Assert.Single(outcome.StdoutLines, l => l.Contains("ErrorFromVelora"));
            Assert.Contains("Video Save Error The recording was stopped before the song ended", error);
            Assert.Empty(ProcessesNaming(data));   // the encoder went with it
        }
        Assert.Empty(Partials(data));
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(".mp4", StringComparison.Ordinal));
    }

    /// <summary>
    /// timeout and job schedulers signal the program and then its whole group, where ffmpeg and, without a display,
    /// the program's own X server are too. The second signal is the same request, and the program's own screen
    /// stays up while the stop path removes the partial file and tells the host.
    /// </summary>
    [NeedsTheory(Need.Display | Need.Xvfb)]
    [InlineData(true)]
    [InlineData(false)]
    public void A_signal_to_the_process_group_stops_the_export_cleanly_with_or_without_a_display(bool withDisplay)
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        Compose(data, 30);
        var destination = Path.Combine(media.Folder, "video.mp4");

        using var export = StudioProgram.Start("", ["--offline", "--data-dir", data, "--videoPath", destination],
            withDisplay ? null : StudioProgram.NoDisplay, ownProcessGroup: true);
        WaitForPartial(data, export);
        export.Signal(15);
        export.WaitForLogLine("SIGTERM received", Patience.Long);
        export.SignalGroup(15);
        var outcome = export.WaitForExit(Patience.Long);

        Assert.True(outcome.ExitCode == 1, $"exit {outcome.ExitCode}:\n{outcome.Stderr}");
        var error = Assert.Single(outcome.StdoutLines, l => l.Contains("ErrorFromVelora"));
        // The screen, ours or not, outlived the stop path: the signal, not a lost display, ended the recording.
        Assert.Contains("Video Save Error The recording was stopped before the song ended (the program was asked to stop)", error);
        Assert.Empty(Partials(data));
        Assert.False(File.Exists(destination));
        Assert.Empty(ProcessesNaming(data));
    }

    /// <summary>The display's server killed part way: a failed recording, told and cleaned up like any other.</summary>
    [NeedsFact(Need.Xvfb)]
    public void An_export_whose_display_dies_fails_and_cleans_up()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        Compose(data, 30);
        var destination = Path.Combine(media.Folder, "video.mp4");
        var screen = PrivateScreen.Start(800, 600);
        try
        {
            using var export = StudioProgram.Start("", ["--offline", "--data-dir", data, "--videoPath", destination],
                new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["WAYLAND_DISPLAY"] = null });
            WaitForPartial(data, export);
            screen.Dispose();
            var outcome = export.WaitForExit(Patience.Long);

            Assert.True(outcome.ExitCode == 1, $"exit {outcome.ExitCode}:\n{outcome.Stderr}");
            Assert.Contains(" ERROR The connection to the display was lost", outcome.Stderr);
            var error = Assert.Single(outcome.StdoutLines, l => l.Contains("ErrorFromVelora"));
            Assert.Contains("Video Save Error The recording was stopped before the song ended (the display was lost)", error);
            Assert.Empty(Partials(data));
            Assert.Empty(ProcessesNaming(data));
        }
        finally { screen.Dispose(); }
    }

    /// <summary>A small tmpfs as the data folder: ffmpeg runs out of space part way through the video.</summary>
    [NeedsFact(Need.Mounting)]
    public void An_export_onto_a_full_disk_fails_with_the_reason_and_leaves_nothing()
    {
        using var media = new MediaFiles();
        var data = Directory.CreateDirectory(Path.Combine(media.Folder, "small-disk")).FullName;
        Assert.True(Mount(data, "256k"), "A tmpfs could not be mounted.");
        try
        {
            Compose(data, 30);   // the sound alone is some 700 kB
            var destination = Path.Combine(media.Folder, "video.mp4");
            var outcome = StudioProgram.Run("", "--offline", "--data-dir", data, "--videoPath", destination);

            Assert.Equal(1, outcome.ExitCode);
            var error = Assert.Single(outcome.StdoutLines, l => l.Contains("ErrorFromVelora"));
            Assert.Contains("No space left on device", error);
            Assert.DoesNotContain(outcome.StdoutLines, l => l.Contains("\"SaveVideo\""));
            Assert.False(File.Exists(destination));
            Assert.Equal(["preferences.db"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Where(n => !n!.StartsWith("preferences.db-", StringComparison.Ordinal)));
        }
        finally { Unmount(data); }
    }

    /// <summary>
    /// The video is whole, but the destination's disk (another file system) fills while it is copied there: the
    /// host gets the recorder's own file and then the error, and no partial copy stays at the destination.
    /// </summary>
    [NeedsFact(Need.Mounting)]
    public void A_full_destination_disk_leaves_the_video_in_the_data_folder_and_tells_the_host()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var small = Directory.CreateDirectory(Path.Combine(media.Folder, "small-disk")).FullName;
        Assert.True(Mount(small, "32k"), "A tmpfs could not be mounted.");
        try
        {
            Compose(data, 1);
            var outcome = StudioProgram.Run("", "--offline", "--data-dir", data, "--videoPath", Path.Combine(small, "video.mp4"));

            Assert.Equal(1, outcome.ExitCode);
            var own = Assert.Single(Directory.GetFiles(data, "recording_*.mp4"));
            Assert.Equal($$"""{"call":"SaveVideo","arg":"{{own}}"}""", outcome.StdoutLines[0]);
            Assert.Contains("Video Save Error", outcome.StdoutLines[1]);
            Assert.Contains("No space left on device", outcome.StdoutLines[1]);
            Assert.Empty(Directory.GetFileSystemEntries(small));
        }
        finally { Unmount(small); }
    }

    /// <summary>No song to record for: an error and exit 1, never a video of a frame or two reported as saved.</summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("no composition")]
    public void A_recording_start_without_a_song_fails(string song)
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var path = song switch
        {
            "missing" => Path.Combine(media.Folder, "gone.mp3"),
            _ => null,
        };
        if (path != null)
            Assert.Equal(0, StudioProgram.Run("", "--offline", "--no-window", "--run-seconds", "0.2", "--data-dir", data, "--song", path).ExitCode);
        var destination = Path.Combine(media.Folder, "video.mp4");

        var outcome = StudioProgram.Run("", "--offline", "--data-dir", data, "--videoPath", destination);

        Assert.Equal(1, outcome.ExitCode);
        var error = Assert.Single(outcome.StdoutLines);
        Assert.Contains("Error Saving Video File No song is loaded", error);
        Assert.False(File.Exists(destination));
    }

    [Theory]
    [InlineData("existing file")]
    [InlineData("missing folder")]
    [InlineData("empty")]
    [InlineData("unwritable folder")]
    [InlineData("unwritable folder given")]
    public void An_unusable_destination_is_refused_before_the_export(string kind)
    {
        using var media = new MediaFiles();
        var destination = kind switch
        {
            "existing file" => media.Bytes("taken.mp4", [1, 2, 3]),
            "missing folder" => Path.Combine(media.Folder, "no", "such", "video.mp4"),
            "unwritable folder" => "/proc/velora-video.mp4",
            "unwritable folder given" => "/proc",
            _ => "",
        };
        var outcome = StudioProgram.Run("", "--offline", "--data-dir", Path.Combine(media.Folder, "data"), "--videoPath", destination);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Empty(outcome.StdoutLines);
        Assert.Contains(" ERROR --videoPath ", outcome.Stderr);
        if (kind == "existing file") Assert.Equal([1, 2, 3], File.ReadAllBytes(destination));
        if (kind.StartsWith("unwritable", StringComparison.Ordinal))
            Assert.Contains($"--videoPath {destination} cannot be written: The folder /proc does not take new files.", outcome.Stderr);
    }

    private static List<int> ProcessesNaming(string path) =>
        Directory.GetDirectories("/proc").Select(d => Path.GetFileName(d)).Where(n => n.All(char.IsDigit)).Select(int.Parse)
            .Where(pid => { try { return File.ReadAllText($"/proc/{pid}/cmdline").Contains(path); } catch (IOException) { return false; } })
            .ToList();

    private static bool Mount(string folder, string size) => RunTool("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder);

    private static void Unmount(string folder) => RunTool("umount", folder);

    private static bool RunTool(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
