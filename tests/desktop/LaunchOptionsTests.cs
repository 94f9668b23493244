/*
 * Pins down the command line: what each option becomes in LaunchSettings, which combinations are
 * refused, and what is written to which stream. The Parse helpers run LaunchOptions.Parse with
 * captured writers and a dictionary in place of the environment, so most results depend on the
 * arguments alone. A parse ends in one of three ways: settings to run with, a quiet exit with 0
 * for help or the version, or exit code 2 with the reason on stderr. Files opened by a bare path
 * take a route of their own, by content if they exist and by extension if not.
 */
using Velora;
using Velora.Desktop;
using Velora.Platform.Recording;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop;

public class LaunchOptionsTests
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so both writers start empty for each row and
    /// hold the output of that case alone.
    /// </summary>
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    /// <summary>
    /// Supplies just HOME, which is enough for the default data folder; tests that need other
    /// variables call the overload below.
    /// </summary>
    private LaunchParse Parse(params string[] args) => Parse(new Dictionary<string, string> { ["HOME"] = "/home/ann" }, args);

    /// <summary>
    /// A variable missing from the dictionary reads as null, as an unset one does.
    /// </summary>
    private LaunchParse Parse(Dictionary<string, string> environment, params string[] args) =>
        LaunchOptions.Parse(args, stdout, stderr, name => environment.GetValueOrDefault(name));

    [Fact]
    public void The_extras_keep_their_exact_names_without_dashes()
    {
        var parse = Parse(
            "--showWatermark", "false", "--song", "@my song.mp3", "--image", "/p.png", "--effect", "Blur", "--frame", "F1",
            "--sticker", "S2", "--overlay", "O3", "--watermarkPath", "/w.png", "--videoPath", "/v.mp4");

        // The captured stderr is the failure message, so a refused command line shows its reason
        // in the test result.
        Assert.True(parse.ShouldRun, stderr.ToString());
        // The extras come out in a fixed order, not in the order typed: showWatermark was given
        // first and ends up last. The leading @ and the space in the song's name are kept as they
        // are.
        Assert.Equal(
            [
                new("song", "@my song.mp3"), new("image", "/p.png"), new("effect", "Blur"), new("frame", "F1"), new("sticker", "S2"),
                new("overlay", "O3"), new("watermarkPath", "/w.png"), new("videoPath", "/v.mp4"), new("showWatermark", "false"),
            ],
            parse.Settings.Extras.ToArray<KeyValuePair<string, string>>());
    }

    [Fact]
    public void Absent_options_take_their_defaults()
    {
        var settings = Parse().Settings!;

        Assert.Empty(settings.Extras);
        // The settings' own Extras are passed into the expected value, since they were checked on
        // the line above and this comparison is about the rest. The final 2 is the channel count.
        Assert.Equal(new LaunchSettings(settings.Extras, "/home/ann/.local/share/velora", false, false, null, null, false, false, null, 2), settings);
    }

    [Theory]
    [InlineData("/data", "/data/velora")]
    [InlineData("", "/home/ann/.local/share/velora")]
    [InlineData("relative/data", "/home/ann/.local/share/velora")]
    public void The_data_folder_follows_xdg_data_home(string dataHome, string expected)
    {
        var parse = Parse(new Dictionary<string, string> { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = dataHome });

        // An empty or relative XDG_DATA_HOME counts as unset and falls back to the folder under
        // HOME. An absolute one gets velora appended.
        Assert.Equal(expected, parse.Settings!.DataDirectory);
    }

    [Fact]
    public void Every_other_option_is_read()
    {
        var settings = Parse(
            "--data-dir", "/d", "--offline", "--no-window", "--run-seconds", "1.5", "--screenshot", "/s.png", "--dump-prefs",
            "--authoring", "--command-socket", "/run/v.sock", "--audio-channels", "1", "--microphone", "2").Settings!;

        // The folder from --data-dir is used exactly as given, with no velora added as there is
        // for XDG_DATA_HOME. The last two numbers are the channels and the microphone.
        Assert.Equal(new LaunchSettings(settings.Extras, "/d", true, true, 1.5, "/s.png", true, true, "/run/v.sock", 1, 2), settings);
    }

    [Theory]
    [InlineData(new string[0], RecordingQuality.Medium)]
    [InlineData(new[] { "--quality", "low" }, RecordingQuality.Low)]
    [InlineData(new[] { "--quality", "medium" }, RecordingQuality.Medium)]
    [InlineData(new[] { "--quality", "High" }, RecordingQuality.High)]
    public void The_quality_is_read_by_name_and_is_medium_when_absent(string[] args, RecordingQuality expected)
    {
        // Names match in any case, as High shows, but the number behind a name is not accepted:
        // "--quality 2" is among the usage errors below.
        Assert.Equal(expected, Parse(args).Settings!.Quality);
    }

    [Theory]
    [InlineData("sound", 0L, 0L, true)]
    [InlineData("0-90", 0L, 90L, false)]
    [InlineData("180-", 180L, long.MaxValue, false)]
    public void A_recording_part_is_a_range_of_frames_or_the_sound(string value, long first, long end, bool sound)
    {
        // A missing end becomes long.MaxValue, so "180-" runs on to the last frame. For the sound
        // both bounds are 0 and the flag tells it apart from a range. An end must lie beyond its
        // start, so 90-90 is refused below.
        Assert.Equal(new RecordingPart(first, end, sound), Parse(["--offline", "--recording-part", value]).Settings!.RecordingPart);
        Assert.Null(Parse(Array.Empty<string>()).Settings!.RecordingPart);
    }

    [Theory]
    [InlineData("--recording-part", "0-90")]   // a piece on the wall clock would not match the others
    [InlineData("--recording-part", "90-90")]
    [InlineData("--recording-part", "-90")]
    [InlineData("--recording-part", "a-b")]
    [InlineData("--recording-part", "sounds")]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--song")]
    [InlineData("--song", "a", "--song", "b")]
    [InlineData("--run-seconds", "0")]
    [InlineData("--run-seconds", "-1")]
    [InlineData("--run-seconds", "1,5")]
    [InlineData("--run-seconds", "NaN")]
    [InlineData("--audio-channels", "3")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--microphone", "-1")]
    [InlineData("--microphone", "first")]
    [InlineData("--quality", "2")]
    [InlineData("--quality", "ultra")]
    [InlineData("--quality")]
    [InlineData("--drawers", "0")]
    [InlineData("--drawers", "17")]
    [InlineData("--drawers", "two")]
    [InlineData("--offline", "--frame-socket", "/s", "--drawer", "0/2")]   // drawer 0 is the recording process
    [InlineData("--offline", "--frame-socket", "/s", "--drawer", "2/2")]
    [InlineData("--offline", "--drawer", "1/2")]   // nowhere to send its frames
    [InlineData("--frame-socket", "/s", "--drawer", "1/2")]   // on the wall clock it would not draw the same frames
    [InlineData("--offline", "--frame-socket", "/s", "--drawer", "1/2", "--recording-part", "0-90")]
    public void A_usage_error_exits_with_two_and_writes_only_to_stderr(params string[] args)
    {
        // Some rows hold a bad value and others a bad combination. A drawer K/N needs K from 1 to
        // N-1, hence 0/2 and 2/2 fail while 1/2 and 2/3 can pass; it also needs --offline and a
        // socket, and excludes a recording part. The number of drawers must be above 0 and below
        // 17.
        var parse = Parse(args);

        Assert.False(parse.ShouldRun);
        Assert.Equal(2, parse.ExitCode);
        Assert.Equal("", stdout.ToString());
        // The option list is printed along with the error: --song turns up even for rows such as
        // --bogus that never mention it.
        Assert.Contains("--song", stderr.ToString());
    }

    [Fact]
    public void Help_goes_to_stdout_and_exits_with_zero()
    {
        var parse = Parse("--help");

        // ShouldRun is false here just as for a usage error; the exit code is what separates the
        // two.
        Assert.Equal((false, 0), (parse.ShouldRun, parse.ExitCode));
        Assert.Contains("--watermarkPath", stdout.ToString());
        Assert.Contains("--command-socket", stdout.ToString());
        Assert.Contains("--drawers", stdout.ToString());
        // A drawing process's own options are the program's business, not a user's.
        Assert.DoesNotContain("--frame-socket", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void A_drawing_process_reads_its_share_and_its_socket()
    {
        var settings = Parse(["--offline", "--videoPath", "/v/drawn", "--drawer", "2/3", "--frame-socket", "/t/drawer-2.sock"]).Settings!;

        Assert.Equal((new FrameShare(2, 3), "/t/drawer-2.sock"), (settings.DrawerShare, settings.FrameSocket));
        // Although --offline and --videoPath are both given, a drawer does not count as an offline
        // recording: its frames go to the socket.
        Assert.False(settings.RecordsOffline);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    public void Help_or_the_version_to_a_reader_that_has_gone_ends_quietly_with_zero(string option)
    {
        // No variable is set at all, so help and the version must work even without HOME.
        var parse = LaunchOptions.Parse([option], new ClosedPipeWriter(), stderr, _ => null);

        Assert.Equal((false, 0), (parse.ShouldRun, parse.ExitCode));
        Assert.Equal("", stderr.ToString());
    }

    /// <summary>Standard output as a pipe whose reader has closed it: every write fails as EPIPE does.</summary>
    private sealed class ClosedPipeWriter : TextWriter
    {
        /// <summary>
        /// TextWriter declares this property abstract, so the class cannot do without it.
        /// </summary>
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// TextWriter's other Write and WriteLine overloads end up here by default, so this one
        /// override makes text of any shape fail.
        /// </summary>
        public override void Write(char value) => throw new IOException("Writing to descriptor 1 failed (errno 32).");
    }

    [Theory]
    [InlineData("/music/My Song.mp3", "song")]
    [InlineData("/music/take.FLAC", "song")]
    [InlineData("/music/voice.m4a", "song")]
    [InlineData("/pictures/me.jpeg", "image")]
    [InlineData("/pictures/me.webp", "image")]
    public void A_file_opened_with_velora_becomes_the_song_or_the_picture(string path, string extra)
    {
        // These paths name files that are not expected to exist, so the extension decides, in any
        // case: take.FLAC is a song.
        var parse = Parse(path);

        Assert.True(parse.ShouldRun, stderr.ToString());
        Assert.Equal([new(extra, path)], parse.Settings.Extras.ToArray<KeyValuePair<string, string>>());
    }

    /// <summary>A file that is there is known by its first bytes, as the desktop that chose Velora for it knew it.</summary>
    [Theory]
    [InlineData("voice.oga", "OggS\0\u0002", "song")]
    [InlineData("take.opus", "OggS\0\u0002", "song")]
    [InlineData("untitled", "ID3\u0004\0", "song")]
    [InlineData("radio.mpga", "\u00FF\u00FB\u0090\u0064", "song")]
    [InlineData("track.f4a", "\0\0\0\u0020ftypM4A ", "song")]
    [InlineData("loop.wav", "RIFF\u0024\0\0\0WAVEfmt ", "song")]
    [InlineData("photo.jpe", "\u00FF\u00D8\u00FF\u00E0\0\u0010JFIF", "image")]
    [InlineData("scan.dib", "BM\u0036\0\0\0", "image")]
    [InlineData("misnamed.mp3", "\u0089PNG\r\n\u001A\n", "image")]
    [InlineData("still.webp", "RIFF\u0024\0\0\0WEBPVP8 ", "image")]
    public void An_opened_file_that_is_there_is_known_by_its_content_not_its_name(string name, string header, string extra)
    {
        using var media = new MediaFiles();
        // Each character of the header is at most U+00FF and becomes one byte, so the rows can
        // spell out binary signatures. The zeros after it make the file longer than its signature.
        var path = media.Bytes(name, [.. header.Select(c => (byte)c), .. new byte[64]]);

        var parse = Parse(path);

        Assert.True(parse.ShouldRun, stderr.ToString());
        // Four bytes are not enough to decide: loop.wav and still.webp both start with RIFF and
        // differ from the ninth byte on, WAVE against WEBP. The name has no say, so misnamed.mp3
        // with a PNG header becomes the image.
        Assert.Equal([new(extra, path)], parse.Settings.Extras.ToArray<KeyValuePair<string, string>>());
    }

    [Fact]
    public void An_opened_file_whose_content_is_neither_a_song_nor_a_picture_is_refused_whatever_its_name()
    {
        using var media = new MediaFiles();
        // Plain text under a song's extension: once a file can be read, there is no falling back
        // to its name.
        var path = media.Bytes("notes.mp3", System.Text.Encoding.ASCII.GetBytes("shopping: milk, eggs"));

        var parse = Parse(path);

        Assert.Equal((false, 2), (parse.ShouldRun, parse.ExitCode));
        Assert.Contains("notes.mp3 is neither a song", stderr.ToString());
    }

    [Fact]
    public void An_opened_file_is_stored_by_its_full_path_and_goes_with_the_other_extras_in_their_order()
    {
        // The bare path stands between two options and is relative. It has to come out first, as
        // the song does in the fixed order, and resolved against the current folder.
        var parse = Parse("--effect", "Blur", "songs/a.mp3", "--image", "/p.png");

        Assert.True(parse.ShouldRun, stderr.ToString());
        Assert.Equal(
            [new("song", Path.GetFullPath("songs/a.mp3")), new("image", "/p.png"), new("effect", "Blur")],
            parse.Settings.Extras.ToArray<KeyValuePair<string, string>>());
    }

    [Theory]
    [InlineData("both name the project", "/work/party.velora", "--project", "/work/other.velora")]
    [InlineData("nor a Velora project", "/work/party.vel")]
    [InlineData("is neither a song", "/notes/todo.txt")]
    [InlineData("is neither a song", "/music/no-extension")]
    [InlineData("both name the song", "/m/a.mp3", "--song", "/m/b.mp3")]
    [InlineData("both name the picture", "/p/a.png", "--image", "/p/b.png")]
    [InlineData("Unrecognized", "/m/a.mp3", "/m/b.mp3")]
    public void An_opened_file_that_cannot_be_taken_is_a_usage_error_that_says_why(string why, params string[] args)
    {
        var parse = Parse(args);

        Assert.Equal((false, 2), (parse.ShouldRun, parse.ExitCode));
        // The reason has to be on the first line. Searching the whole output could match the
        // option list printed after it. The last row shows that a second bare path is not taken at
        // all.
        Assert.Contains(why, stderr.ToString().Split('\n')[0]);
        Assert.Equal("", stdout.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true, "--authoring")]
    [InlineData(false, "--authoring", "--offline")]
    [InlineData(false, "--authoring", "--videoPath", "/v.mp4")]
    public void Effect_files_are_watched_only_when_an_author_asks_for_it_in_a_live_run(bool watched, params string[] args)
    {
        // --authoring is required but not sufficient: adding --offline or a video path turns
        // watching off again, so the effects cannot change in the middle of an export.
        Assert.Equal(watched, Parse(args).Settings!.WatchesEffects);
    }
}
