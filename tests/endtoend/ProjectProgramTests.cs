/*
 * Runs the built program several times on one data folder to check whether a recording start takes
 * its composition from the project file or from the store. One test saves what an edit run stored
 * as a project, changes the store in another run, exports the project, then checks a pixel of the
 * video and the store's contents. The other starts a recording with a project file cut short and
 * expects no video. StoredComposition reads the store through the program's own preference dump,
 * and PixelAt reads the video through ffmpeg.
 */
using System.Diagnostics;
using Velora.Desktop.Studio;
using Velora.Tests.Platform.Rendering;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

using Composition = Velora.Desktop.Studio.Composition;

/// <summary>A project given to the program: recorded by a recording start, whatever the store holds meanwhile.</summary>
[Collection(StudioCollection.Name)]
public class ProjectProgramTests
{
    [WindowFact]
    public void A_project_saved_then_changed_in_the_store_exports_as_saved_and_leaves_the_store_alone()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var song = media.Song("song.mp3", 2);
        var picture = media.Png("p.png", 400, 300);
        var edit = StudioProgram.Run(
            $"TalkToAndroid SetSong {song}\nTalkToAndroid SetImage {picture}\nTalkToAndroid SetBackdrop #2040C0\n",
            "--offline", "--no-window", "--run-seconds", "0.5", "--data-dir", data);
        Assert.Equal(0, edit.ExitCode);
        var project = Path.Combine(media.Folder, "blue.velora");
        // Saved before the next run changes the backdrop, so project and store differ in colour
        // and the pixel shows which one was exported.
        ProjectFile.Save(project, StoredComposition(data));

        var change = StudioProgram.Run("TalkToAndroid SetBackdrop #C04020\n", "--offline", "--no-window", "--run-seconds", "0.5", "--data-dir", data);
        Assert.Equal(0, change.ExitCode);
        var changed = StoredComposition(data);
        Assert.Equal("#C04020", changed.Backdrop);

        var video = Path.Combine(media.Folder, "out.mp4");
        var export = StudioProgram.Run("", "--data-dir", data, "--offline", "--hidden-window", "--project", project, "--videoPath", video, "--showWatermark", "false");
        Assert.True(export.ExitCode == 0, export.Stderr);

        var probe = MediaProbe.Streams(video);
        // Sorting makes the check independent of the stream order in the file; a third stream
        // would still fail it.
        Assert.Equal(["audio", "video"], probe.GetProperty("streams").EnumerateArray().Select(s => s.GetProperty("codec_type").GetString()!).Order());
        // Above the 4:3 picture the video shows the project's blue, not the red the store now holds.
        var (r, g, b) = PixelAt(video, 360, 60);
        // Lossy encoding shifts colours a little, so each channel may be up to 15 off. The store's
        // red, 0xC0 against the expected 0x20, is 160 off and fails.
        Assert.True(Math.Abs(r - 0x20) < 16 && Math.Abs(g - 0x40) < 16 && Math.Abs(b - 0xC0) < 16, $"({r}, {g}, {b})");
        Assert.Equal(changed, StoredComposition(data));
    }

    [WindowFact]
    public void A_recording_start_with_a_damaged_project_records_nothing_and_says_why()
    {
        using var media = new MediaFiles();
        // The JSON stops where the value of "entries" should begin, so it cannot be parsed
        // although its format number is readable.
        var project = media.Bytes("broken.velora", "{ \"format\": 1, \"entries\": "u8.ToArray());
        var video = Path.Combine(media.Folder, "out.mp4");

        var run = StudioProgram.Run("", "--data-dir", Path.Combine(media.Folder, "data"), "--offline", "--hidden-window", "--project", project, "--videoPath", video);

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("broken.velora is damaged", run.Stderr);
        Assert.False(File.Exists(video));
    }

    private static Composition StoredComposition(string data)
    {
        var store = new Velora.Platform.Prefs.MemoryPreferenceStore();
        var dump = StudioProgram.Run("", "--dump-prefs", "--data-dir", data);
        foreach (var entry in System.Text.Json.JsonDocument.Parse(dump.StdoutLines[0]).RootElement.EnumerateObject())
        {
            // Numbers are stored as ints and the rest as strings; a number with a fraction makes
            // GetInt32 throw and fails the test.
            if (entry.Value.ValueKind == System.Text.Json.JsonValueKind.Number) store.SetInt(entry.Name, entry.Value.GetInt32());
            else store.SetString(entry.Name, entry.Value.GetString()!);
        }
        return Composition.Read(store);
    }

    /// <summary>One pixel of the video's frame at one second, as 8-bit RGB (a 2×2 block is cut, as 4:2:0 needs).</summary>
    private static (int R, int G, int B) PixelAt(string video, int x, int y)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-ss", "1", "-i", video, "-frames:v", "1", "-vf", $"crop=2:2:{x}:{y}", "-f", "rawvideo", "-pix_fmt", "rgb24", "-" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var pixel = new MemoryStream();
        // CopyTo returns once ffmpeg closes its output, so the bytes are complete before the
        // length is checked.
        p.StandardOutput.BaseStream.CopyTo(pixel);
        p.WaitForExit();
        var rgb = pixel.ToArray();
        // Four pixels of three bytes make 12. If ffmpeg fails or finds no frame at that time,
        // fewer arrive and its error text becomes the message.
        Assert.True(rgb.Length == 12, p.StandardError.ReadToEnd());
        return (rgb[0], rgb[1], rgb[2]);
    }
}
