/*
 * Checks how a finished export is judged and how a song's length is read, using real media files.
 * Encode makes small videos with ffmpeg, which must be on the path; VideoCheck then returns null
 * for a whole video or the reason it is not. The damaged files are derived from a good one or made
 * of a few loose bytes.
 */
using System.Diagnostics;
using Velora.Desktop.Batch;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop.Batch;

public class VideoCheckTests
{
    [Fact]
    public void Only_a_video_with_both_streams_read_to_the_songs_length_is_whole()
    {
        using var media = new MediaFiles();
        var whole = Encode(media, "whole.mp4", 2, withSound: true);
        var silent = Encode(media, "silent.mp4", 2, withSound: false);
        // The index sits at the front, so a copy cut short still claims two seconds.
        var bytes = File.ReadAllBytes(whole);
        // Keeping two thirds leaves the index whole but loses later frames, so the damage shows
        // just when the streams are read through.
        var cut = media.Bytes("cut.mp4", bytes[..(bytes.Length * 2 / 3)]);
        var garbage = media.Bytes("garbage.mp4", [1, 2, 3, 4]);

        Assert.Null(VideoCheck.Problem(whole, 2));
        // A gap of 0.05 s between video and song is tolerated; the full second on the next line is
        // not.
        Assert.Null(VideoCheck.Problem(whole, 2.05));
        Assert.Contains("lasts 2.000 s, the song 3.000 s", VideoCheck.Problem(whole, 3));
        Assert.Contains("does not read to the end", VideoCheck.Problem(cut, 2));
        Assert.Equal("it has 0 audio streams, not one", VideoCheck.Problem(silent, 2));
        Assert.Contains("does not read to the end", VideoCheck.Problem(garbage, 2));
        Assert.Equal("there is no file", VideoCheck.Problem(Path.Combine(media.Folder, "none.mp4"), 2));
    }

    [Fact]
    public void A_songs_length_comes_from_its_file_and_an_unreadable_song_says_so()
    {
        using var media = new MediaFiles();
        var song = media.Song("song.mp3", 1.5);
        var broken = media.Bytes("broken.mp3", [0, 1, 2]);

        // A range is used because MP3 holds whole frames, so the file is seldom exactly 1.5 s
        // long. A null result becomes 0, which falls outside the range and fails the test.
        Assert.InRange(VideoCheck.SongSeconds(song, out _) ?? 0, 1.45, 1.6);
        Assert.Null(VideoCheck.SongSeconds(broken, out var error));
        Assert.StartsWith($"the song {broken} is not a readable media file", error);
    }

    /// <summary>An H.264 + AAC file laid out as the recorder lays it out, its index first.</summary>
    private static string Encode(MediaFiles media, string name, double seconds, bool withSound)
    {
        var path = Path.Combine(media.Folder, name);
        // ffmpeg expects a decimal point, which some cultures would write as a comma.
        var length = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        // Without this input the file gets no audio stream, and the AAC option below has nothing
        // to act on.
        string[] sound = withSound ? ["-f", "lavfi", "-i", $"sine=d={length}"] : [];
        foreach (var a in (string[])["-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc=size=160x120:rate=30:d={length}", .. sound,
                     "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-c:a", "aac", "-movflags", "+faststart", path])
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Reading to the end comes before waiting: if ffmpeg filled the pipe while nobody read it,
        // both processes would wait for each other.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // ffmpeg's own message becomes the failure text, so a broken setup is not mistaken for a
        // fault in the check.
        Assert.True(process.ExitCode == 0, error);
        return path;
    }
}
