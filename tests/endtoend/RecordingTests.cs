using System.Globalization;
using System.Text.Json;
using Velora.Bench;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>Records a composition with the real program and reads the file back.</summary>
[Collection(StudioCollection.Name)]
public class RecordingTests
{
    /// <summary>
    /// A red picture under the blinking theme is grey in silence and turns red on a loud beat, so the video's
    /// chroma shows when the picture reacts; the song has a burst every second (<see cref="AvSync"/>). Offline on
    /// the virtual clock the picture reacts within one frame of the sound. In real time, on the wall clock with the
    /// sound device the machine has, how close it comes is how well a loaded machine keeps up: the bench measures
    /// that (./bench --sync-only); here the picture reacts to every burst, never before it and before the next.
    /// </summary>
    [NeedsTheory(Need.Display)]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recording_is_a_playable_mp4_whose_picture_reacts_to_each_sound(bool offline)
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var song = AvSync.WriteClicks(Path.Combine(media.Folder, "clicks.mp3"), 5);
        var picture = media.Png("red.png", 720, 1280, new SkiaSharp.SKColor(230, 20, 20));
        var edit = StudioProgram.Run($"TalkToAndroid SetSong {song}\nTalkToAndroid SetImage {picture}\nTalkToAndroid SelectTheme Blinker\n",
            "--offline", "--no-window", "--run-seconds", "0.5", "--data-dir", data);
        Assert.Equal(0, edit.ExitCode);

        var destination = Path.Combine(media.Folder, "video.mp4");
        string[] mode = offline ? ["--offline"] : [];
        var record = StudioProgram.Run("", [.. mode, "--data-dir", data, "--videoPath", destination]);
        Assert.True(record.ExitCode == 0, record.Stderr);
        Assert.Contains($$"""{"call":"SaveVideo","arg":"{{destination}}"}""", record.StdoutLines);

        var probe = MediaProbe.Streams(destination);
        var streams = probe.GetProperty("streams").EnumerateArray().ToList();
        var video = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        var audio = streams.Single(s => s.GetProperty("codec_type").GetString() == "audio");
        Assert.Equal("h264", video.GetProperty("codec_name").GetString());
        Assert.Equal("yuv420p", video.GetProperty("pix_fmt").GetString());
        Assert.Equal((720, 1280), (video.GetProperty("width").GetInt32(), video.GetProperty("height").GetInt32()));
        Assert.Equal("30/1", video.GetProperty("avg_frame_rate").GetString());
        Assert.Equal("aac", audio.GetProperty("codec_name").GetString());
        Assert.Equal(2, audio.GetProperty("channels").GetInt32());
        Assert.InRange(double.Parse(probe.GetProperty("format").GetProperty("duration").GetString()!, System.Globalization.CultureInfo.InvariantCulture), 4.9, 5.2);

        var offsets = AvSync.Offsets(destination);
        Assert.True(offsets.Count >= 4, $"onsets at {string.Join(", ", offsets.Select(o => o.Onset))}");
        // One frame at 30 fps; the bursts are a second apart.
        var (earliest, latest) = offline ? (-0.034, 0.034) : (-0.034, 0.5);
        Assert.All(offsets, o => Assert.True(o.Offset >= earliest && o.Offset <= latest,
            $"sound at {o.Onset:0.000} s, picture {o.Offset:+0.000;-0.000} s from it; all: {string.Join(", ", offsets.Select(x => x.Offset.ToString("0.000")))}"));
    }

    /// <summary>
    /// The high quality, on the program's own virtual display: the file is 1080×1920, and both streams run the
    /// song's length, every frame there and every packet decoding cleanly.
    /// </summary>
    [NeedsFact(Need.Xvfb)]
    public void A_high_quality_export_is_a_1080_by_1920_file_whose_streams_are_whole()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var song = media.Song("song.mp3", 3);
        var picture = media.Png("picture.png", 720, 1280, new SkiaSharp.SKColor(40, 120, 220));
        var edit = StudioProgram.Run($"TalkToAndroid SetSong {song}\nTalkToAndroid SetImage {picture}\nTalkToAndroid SelectEffect Smoke_0\n",
            "--offline", "--no-window", "--run-seconds", "0.5", "--data-dir", data);
        Assert.Equal(0, edit.ExitCode);

        var destination = Path.Combine(media.Folder, "high.mp4");
        var record = StudioProgram.Run("", ["--offline", "--quality", "high", "--data-dir", data, "--videoPath", destination], StudioProgram.NoDisplay);
        Assert.True(record.ExitCode == 0, record.Stderr);
        Assert.Contains($$"""{"call":"SaveVideo","arg":"{{destination}}"}""", record.StdoutLines);

        var streams = MediaProbe.Streams(destination).GetProperty("streams").EnumerateArray().ToList();
        var video = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        var audio = streams.Single(s => s.GetProperty("codec_type").GetString() == "audio");
        Assert.Equal((1080, 1920), (video.GetProperty("width").GetInt32(), video.GetProperty("height").GetInt32()));
        Assert.Equal("30/1", video.GetProperty("avg_frame_rate").GetString());
        Assert.InRange(int.Parse(video.GetProperty("nb_frames").GetString()!, CultureInfo.InvariantCulture), 89, 93);
        Assert.InRange(Seconds(video, "duration"), 2.95, 3.1);
        Assert.InRange(Seconds(audio, "duration"), 2.95, 3.1);
        Assert.Equal("", MediaProbe.DecodeProblems(destination));
    }

    private static double Seconds(JsonElement stream, string key) =>
        double.Parse(stream.GetProperty(key).GetString()!, CultureInfo.InvariantCulture);
}
