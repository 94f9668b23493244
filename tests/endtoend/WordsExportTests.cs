using SkiaSharp;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>Words stored while editing, recorded by the real program and read back from the file.</summary>
[Collection(StudioCollection.Name)]
public class WordsExportTests
{
    /// <summary>
    /// A generated song, a generated LRC whose stamps fall on and between frames, and a title, stored while
    /// editing: the recording start brings both back, and the lyrics box's pixels change exactly at the first frame
    /// at or after each stamp, and at no other frame.
    /// </summary>
    [NeedsFact(Need.Display | Need.WordFonts)]
    public void An_export_shows_each_lyric_line_from_its_stamps_frame_and_the_stored_title()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var song = media.Song("song.mp3", 4);
        var picture = media.Png("blue.png", 720, 1280, new SKColor(20, 40, 110));
        double[] stamps = [0.5, 1.27, 2.0, 2.61, 3.3];
        string[] lines = ["one", "a second line", "THREE", "the fourth and last", ""];
        var lrc = media.Bytes("song.lrc", System.Text.Encoding.UTF8.GetBytes(
            "[ti:generated]\n" + string.Concat(stamps.Zip(lines, (s, l) => $"[{(int)s / 60:00}:{s % 60:00.00}]{l}\n"))));
        var edit = StudioProgram.Run(
            $"TalkToAndroid SetSong {song}\nTalkToAndroid SetImage {picture}\n" +
            "Words AddText Happy birthday!\n" + """Words SetText {"index":0,"colour":"#00ff00","edge":"none","size":90}""" + "\n" +
            $"Words SetLyrics {lrc}\n",
            "--offline", "--no-window", "--run-seconds", "0.5", "--data-dir", data);
        Assert.True(edit.ExitCode == 0, edit.Stderr);
        Assert.DoesNotContain(edit.StdoutLines, l => l.Contains("ErrorFromVelora"));

        var destination = Path.Combine(media.Folder, "words.mp4");
        var record = StudioProgram.Run("", "--offline", "--data-dir", data, "--videoPath", destination);
        Assert.True(record.ExitCode == 0, record.Stderr);

        // The box stands 4.3 world units (430 pixels at 720×1280) below the middle.
        var box = MediaProbe.GreyRegions(destination, 0, 1010, 720, 120);
        var changes = Enumerable.Range(1, box.Count - 1).Where(f => MeanDifference(box[f], box[f - 1]) > 1).ToList();
        var expected = stamps.Select(s => (int)Math.Ceiling(s * 30 - 1e-6)).ToList();
        Assert.True(expected.SequenceEqual(changes), $"the box changes at frames {string.Join(", ", changes)}; the stamps are at {string.Join(", ", expected)}");

        // The title stands 4.2 units above the middle, in green over the blue picture.
        var (width, _, rgb) = MediaProbe.FrameAt(destination, 1.0);
        var green = 0;
        for (var y = 160; y < 280; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 3;
                if (rgb[i + 1] > 180 && rgb[i] < 100 && rgb[i + 2] < 100) green++;
            }
        Assert.True(green > 2000, $"{green} green pixels where the title stands");
    }

    private static double MeanDifference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (var i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return sum / (double)a.Length;
    }
}
