using System.Globalization;
using System.Security.Cryptography;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>
/// Offline exports whose frames several processes draw, run with the real program: the encoder gets what one
/// process alone gives it, and a drawing process that goes wrong fails the export as any failure does.
/// </summary>
[Collection(StudioCollection.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SharedExportTests
{
    /// <summary>
    /// x264 at our bitrate, with its rate control over several threads, does not encode the same frames into the same
    /// bytes twice, so the frames the encoder is given are compared: an encoder of the test's own on PATH copies its
    /// raw video input aside before the real one reads it.
    /// </summary>
    [NeedsFact(Need.Display | Need.WordFonts)]
    public void An_export_drawn_by_two_or_three_processes_gives_the_encoder_the_frames_one_process_draws()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var song = media.Song("song.mp3", 2);
        var picture = media.Png("picture.png", 720, 1280, new SkiaSharp.SKColor(200, 60, 40));
        var edit = StudioProgram.Run(
            $"TalkToAndroid SetSong {song}\nTalkToAndroid SetImage {picture}\nTalkToAndroid SelectTheme Blinker\nTalkToAndroid SelectEffect Love_2\n" +
            "Words AddText Happy birthday!\n",
            "--offline", "--no-window", "--run-seconds", "0.5", "--data-dir", data);
        Assert.True(edit.ExitCode == 0, edit.Stderr);
        var encoder = EncoderCopyingItsInput(media.Folder);

        string FramesOf(int drawers)
        {
            var frames = Path.Combine(media.Folder, $"frames-{drawers}.yuv");
            var destination = Path.Combine(media.Folder, $"video-{drawers}.mp4");
            var record = StudioProgram.Run("", ["--offline", "--data-dir", data, "--videoPath", destination, "--drawers", drawers.ToString(CultureInfo.InvariantCulture)],
                new Dictionary<string, string?> { ["PATH"] = encoder + ":" + Environment.GetEnvironmentVariable("PATH"), ["VELORA_TEST_FRAMES"] = frames });
            Assert.True(record.ExitCode == 0, record.Stderr);
            Assert.Contains($$"""{"call":"SaveVideo","arg":"{{destination}}"}""", record.StdoutLines);
            if (drawers > 1) Assert.Contains($"The export's frames are drawn by {drawers} processes", record.Stderr);
            return frames;
        }

        var alone = FramesOf(1);
        var length = new FileInfo(alone).Length;
        Assert.Equal(0, length % (720 * 1280 * 3 / 2));
        Assert.InRange(length / (720 * 1280 * 3 / 2), 59, 62);   // two seconds at 30 fps
        var digest = Digest(alone);
        Assert.All(new[] { 2, 3 }, drawers => Assert.Equal(digest, Digest(FramesOf(drawers))));
    }

    /// <summary>A drawing process killed half way: the export fails at once, the host is told, nothing is left.</summary>
    [NeedsFact(Need.Display)]
    public void An_export_whose_drawing_process_dies_fails_at_once_and_cleans_up()
    {
        using var media = new MediaFiles();
        var data = Composed(media, 30);
        var destination = Path.Combine(media.Folder, "video.mp4");

        using var export = StudioProgram.Start("", ["--offline", "--data-dir", data, "--videoPath", destination, "--drawers", "2"]);
        export.WaitForLogLine("Recording 720×1280", Patience.Long);
        var helper = Assert.Single(Helpers(export.Id));
        Kill(helper, 9);
        var outcome = export.WaitForExit(Patience.Long);

        Assert.True(outcome.ExitCode == 1, $"exit {outcome.ExitCode}:\n{outcome.Stderr}");
        var error = Assert.Single(outcome.StdoutLines, l => l.Contains("ErrorFromVelora"));
        Assert.Contains("Video Save Error A drawing process stopped before the recording was finished", error);
        Assert.False(File.Exists(destination));
        Assert.Empty(Directory.GetFiles(data, "*.partial"));
        // Long before the song's end.
        Assert.DoesNotContain("Recording complete", outcome.Stderr);
    }

    /// <summary>The export killed outright runs none of its own code; the kernel still takes its drawing processes down.</summary>
    [NeedsFact(Need.Display)]
    public void An_export_killed_outright_takes_its_drawing_processes_with_it()
    {
        using var media = new MediaFiles();
        var data = Composed(media, 30);
        var destination = Path.Combine(media.Folder, "video.mp4");

        using var export = StudioProgram.Start("", ["--offline", "--data-dir", data, "--videoPath", destination, "--drawers", "3"]);
        export.WaitForLogLine("Recording 720×1280", Patience.Long);
        var helpers = Helpers(export.Id);
        Assert.Equal(2, helpers.Count);
        export.Signal(9);
        export.WaitForExit(Patience.Long);

        Assert.True(Patience.Until(() => helpers.All(Gone)), "a drawing process outlived its export");
    }

    private static string Composed(MediaFiles media, double seconds)
    {
        var data = Path.Combine(media.Folder, "data");
        var song = media.Song("song.mp3", seconds);
        var picture = media.Png("picture.png", 360, 640, new SkiaSharp.SKColor(200, 120, 40));
        var edit = StudioProgram.Run("", "--offline", "--no-window", "--run-seconds", "0.3", "--data-dir", data, "--song", song, "--image", picture);
        Assert.True(edit.ExitCode == 0, edit.Stderr);
        return data;
    }

    /// <summary>A folder with an "ffmpeg" that copies a raw video input to $VELORA_TEST_FRAMES and runs the real one.</summary>
    private static string EncoderCopyingItsInput(string folder)
    {
        var real = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "ffmpeg")).First(File.Exists);
        var bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
        var script = Path.Combine(bin, "ffmpeg");
        File.WriteAllText(script, $$"""
            #!/bin/sh
            for a in "$@"; do
              if [ "$a" = rawvideo ]; then tee "$VELORA_TEST_FRAMES" | "{{real}}" "$@"; exit $?; fi
            done
            exec "{{real}}" "$@"
            """);
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return bin;
    }

    private static string Digest(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexString(SHA256.HashData(stream));
    }

    /// <summary>The drawing processes <paramref name="parent"/> started.</summary>
    private static List<int> Helpers(int parent) =>
        Directory.EnumerateDirectories("/proc").Select(Path.GetFileName).Select(n => int.TryParse(n, out var pid) ? pid : 0).Where(pid => pid > 0)
            .Where(pid => ParentOf(pid) == parent && CommandLine(pid).Contains("--drawer\0", StringComparison.Ordinal)).ToList();

    private static bool Gone(int pid) => !File.Exists($"/proc/{pid}/stat") || State(pid) is "Z" or "X";

    private static int ParentOf(int pid) => int.TryParse(StatFields(pid).ElementAtOrDefault(1), out var parent) ? parent : -1;

    private static string State(int pid) => StatFields(pid).ElementAtOrDefault(0) ?? "X";

    // The fields after the command's name, which may hold spaces and parentheses itself.
    private static string[] StatFields(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (IOException) { return []; }
    }

    private static string CommandLine(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/cmdline"); }
        catch (IOException) { return ""; }
    }

    private static void Kill(int pid, int signal) => Assert.Equal(0, KillProcess(pid, signal));

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int KillProcess(int pid, int signal);
}
