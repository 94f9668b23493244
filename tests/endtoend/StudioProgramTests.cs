/*
 * Starts the program as a child process and judges it from outside, by exit code, stdout, stderr,
 * stored preferences and the video files it leaves. Most runs go through StudioProgram; two go
 * through /bin/sh, because there the way the streams are opened is itself under test. State passes
 * from one run to the next only through the data folder, which lies in a test's own temporary
 * media folder. Runs that must end by themselves get a time limit in seconds, a recording to make,
 * or options that are refused.
 */
using System.Diagnostics;
using System.Text.Json;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>Runs the built program as a host would: launch options, commands on stdin, JSON lines on stdout.</summary>
public class StudioProgramTests
{
    /// <summary>
    /// Three runs share one data folder, and their order matters: the first stores the choices, the
    /// second prints them, and the third gets no commands, so whatever it shows or records came
    /// from the store.
    /// </summary>
    [Fact]
    public void Scripted_commands_take_effect_are_stored_and_are_restored_by_a_recording_start()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var song = media.Song("song.mp3", 1);
        var picture = media.Png("picture.png", 360, 640);
        var commands = string.Join('\n',
            $"TalkToAndroid SetSong {song}",
            $"TalkToAndroid SetImage {picture}",
            "TalkToAndroid SelectEffect Neon_3",
            "TalkToAndroid SelectTheme BW Zoom",
            "TalkToAndroid ShowFrame None",
            """{"object":"TalkToAndroid","operation":"ShowOverlay","arg":"/no/such overlay.png"}""",
            "TalkToAndroid SelectEffect Other_99",
            "Nobody Hello there",
            "UIManager PauseMusic");

        var edit = StudioProgram.Run(commands, "--offline", "--no-window", "--run-seconds", "1", "--data-dir", data);
        Assert.Equal(0, edit.ExitCode);
        // Single also proves that the missing overlay and the unknown object send nothing to the
        // host; the one call comes from the effect that is out of range.
        var call = JsonDocument.Parse(Assert.Single(edit.StdoutLines)).RootElement;
        Assert.Equal("ErrorFromVelora", call.GetProperty("call").GetString());
        Assert.StartsWith("Effect Error ", call.GetProperty("arg").GetString());
        Assert.Contains(" ERROR ", edit.Stderr); // the unknown object is logged, not delivered
        Assert.Contains(" INFO Song " + song, edit.Stderr);

        var dump = StudioProgram.Run("", "--dump-prefs", "--data-dir", data);
        var prefs = JsonDocument.Parse(Assert.Single(dump.StdoutLines)).RootElement;
        Assert.Equal(song, prefs.GetProperty("MP3_PATH").GetString());
        Assert.Equal(picture, prefs.GetProperty("IMAGE_PATH").GetString());
        // The last SelectEffect wins even though it raised an error: Other_99 is stored as its
        // number, 99, in place of Neon_3. The recording run below depends on this to meet the same
        // error again.
        Assert.Equal("99", prefs.GetProperty("EFFECT_NAME").GetString());
        Assert.Equal("BW Zoom", prefs.GetProperty("THEME_NAME").GetString());
        Assert.Equal("None", prefs.GetProperty("FRAME_NAME").GetString());
        // Stored values are read as strings, so the flag is compared with the text "False" and not
        // with a JSON boolean.
        Assert.Equal("False", prefs.GetProperty("IS_FRAME").GetString());
        // An overlay that did not load is not stored: the composition keeps what worked.
        Assert.False(prefs.TryGetProperty("OVERLAY_NAME", out _));
        Assert.False(prefs.TryGetProperty("IS_OVERLAY", out _));

        // As on a server: no display is set, so the program draws on a virtual one of its own. A folder as
        // the destination takes the video under the recording's own name.
        var folder = Directory.CreateDirectory(Path.Combine(media.Folder, "videos")).FullName;
        var record = StudioProgram.Run("", ["--offline", "--data-dir", data, "--videoPath", folder], StudioProgram.NoDisplay);
        Assert.True(record.ExitCode == 0, record.Stderr);
        var destination = Assert.Single(Directory.GetFiles(folder));
        // After the four-digit year come five two-digit groups and then three digits, all joined
        // by underscores.
        Assert.Matches(@"/recording_\d{4}(_\d\d){5}_\d{3}\.mp4$", destination);
        // With two dollar signs only doubled braces interpolate, so the single ones stay as JSON.
        // The path goes in unescaped and the whole line must match exactly, key order and spacing
        // included.
        Assert.Contains($$"""{"call":"SaveVideo","arg":"{{destination}}"}""", record.StdoutLines);
        Assert.Contains(" INFO Song " + song, record.Stderr);
        Assert.Contains(" INFO Image " + picture, record.Stderr);
        Assert.DoesNotContain(" INFO Overlay ", record.Stderr);
        Assert.Contains(" INFO Theme BW Zoom", record.Stderr);
        Assert.DoesNotContain(" INFO Frame ", record.Stderr);
        Assert.Contains(record.StdoutLines, l => l.Contains("Effect Error ")); // the stored id 99 is out of range again
        // Black in ordinary limited-range video has a luma of 16, so a frame averaging above 40
        // must show something. One such frame is enough.
        Assert.Contains(Velora.Bench.AvSync.FrameStats(destination, "YAVG"), f => f.Value > 40); // the picture, not a black video
    }

    /// <summary>No sound server or card, and no display at all or one that is gone (where the window library crashed).</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4093")]
    public void Without_sound_server_card_or_display_stdout_holds_only_host_calls_and_every_stderr_line_is_a_log_line(string? display)
    {
        using var media = new MediaFiles();
        // The shared NoDisplay set is copied before it is changed, so other tests keep theirs. The
        // indexer replaces a DISPLAY entry already in the copy, where Add would throw.
        var environment = new Dictionary<string, string?>(StudioProgram.NoDisplay) { ["PULSE_SERVER"] = "unix:/nowhere", ["DISPLAY"] = display };
        var run = StudioProgram.Run("TalkToAndroid SetSong /no/such/song.mp3\n",
            ["--run-seconds", "1", "--data-dir", Path.Combine(media.Folder, "data")], environment);

        Assert.True(run.ExitCode == 0, run.Stderr);
        // Parse throws on a line that is not JSON, so stray text on stdout fails here as surely as
        // an object without "call". An empty stdout passes.
        Assert.All(run.StdoutLines, line => Assert.True(JsonDocument.Parse(line).RootElement.TryGetProperty("call", out _), line));
        var logLine = new System.Text.RegularExpressions.Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO|WARN|ERROR) ");
        Assert.All(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Matches(logLine, line));
        Assert.DoesNotContain("ALSA lib", run.Stderr);
    }

    [Fact]
    public async Task The_virtual_display_of_its_own_lets_in_no_client_without_its_cookie()
    {
        using var media = new MediaFiles();
        // The three seconds keep the display up while the second client tries it; the program is
        // waited for only after that client has ended.
        using var running = StudioProgram.Start("", ["--run-seconds", "3", "--data-dir", Path.Combine(media.Folder, "data")], StudioProgram.NoDisplay);
        var line = running.WaitForLogLine("virtual display of our own", Patience.Long);
        // The group keeps the colon and the number: from "(:7," it takes ":7", which is the form
        // DISPLAY needs.
        var display = System.Text.RegularExpressions.Regex.Match(line, @"\((:\d+),").Groups[1].Value;

        // Another local user's program, with no cookie or with its own, must not watch the frames or send input.
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("getdisplaygeometry");
        psi.Environment["DISPLAY"] = display;
        // This names a file that was never made, so xdotool finds no cookie to offer and cannot
        // fall back on the user's own authority file.
        psi.Environment["XAUTHORITY"] = Path.Combine(media.Folder, "no-cookie");
        using (var stranger = Process.Start(psi)!)
        {
            // Read to the end before waiting: a child blocked on a full pipe would never exit.
            var said = await stranger.StandardError.ReadToEndAsync();
            await stranger.WaitForExitAsync();
            Assert.True(stranger.ExitCode != 0, "a client without the cookie got in: " + said);
        }

        var run = running.WaitForExit(Patience.Long);
        Assert.True(run.ExitCode == 0, run.Stderr);
    }

    /// <summary>Run as `{ echo …; velora; } >out 2>&1`: the host calls and the log share the file with what came before.</summary>
    [Fact]
    public void Stdout_and_stderr_sharing_a_file_follow_one_another_in_it()
    {
        using var media = new MediaFiles();
        var output = Path.Combine(media.Folder, "out.txt");
        var psi = new ProcessStartInfo("/bin/sh");
        // After -c, sh takes the first argument behind the script as $0, so the program is $0, the
        // data folder $1, the video $2 and the output file $3. The one redirection around the
        // braces opens the file once, so all the writers share its position; a program that
        // reopened or rewound it would overwrite the earlier line.
        foreach (var a in new[] { "-c", "{ echo an earlier line; dotnet \"$0\" --offline --data-dir \"$1\" --videoPath \"$2\"; echo a later line; } >\"$3\" 2>&1",
                     Path.Combine(AppContext.BaseDirectory, "Velora.Desktop.dll"), Path.Combine(media.Folder, "data"), Path.Combine(media.Folder, "v.mp4"), output })
            psi.ArgumentList.Add(a);
        psi.Environment["VELORA_ASSETS"] = StudioProgram.RepositoryAssets();
        using (var run = Process.Start(psi)!) Assert.True(run.WaitForExit(Patience.Long));

        var lines = File.ReadAllLines(output);
        Assert.Equal("an earlier line", lines[0]);
        Assert.Equal("a later line", lines[^1]);
        var logLine = new System.Text.RegularExpressions.Regex(@"^\d{4}-\d\d-\d\dT[\d:.]+Z (INFO|WARN|ERROR) ");
        // The range drops the two echoed lines. A log line and a host call run together, or one
        // cut in two, would match neither form.
        Assert.All(lines[1..^1], line => Assert.True(logLine.IsMatch(line) || line.StartsWith("{\"call\":", StringComparison.Ordinal), line));
        // The data folder is new and no song is given, so the recording fails; that makes the run
        // write an error without a long export.
        Assert.Contains(lines, line => line.Contains("Error Saving Video File No song is loaded"));
    }

    [Fact]
    public void An_offline_run_started_with_stdin_closed_ends_on_time()
    {
        using var media = new MediaFiles();
        var psi = new ProcessStartInfo("/bin/sh");
        // exec puts dotnet in the shell's place, so the process waited for, killed and asked for
        // its exit code is the program itself. "<&-" closes stdin altogether, which is not the
        // same as an empty input that gives end of file.
        foreach (var a in new[] { "-c", "exec dotnet \"$0\" --offline --no-window --run-seconds 1 --data-dir \"$1\" <&- >/dev/null 2>&1",
                     Path.Combine(AppContext.BaseDirectory, "Velora.Desktop.dll"), Path.Combine(media.Folder, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment["VELORA_ASSETS"] = StudioProgram.RepositoryAssets();
        using var run = Process.Start(psi)!;
        var ended = run.WaitForExit(Patience.Long);
        // Killed before the assertion, since a failed assertion would leave the method with the
        // program still running.
        if (!ended) run.Kill(entireProcessTree: true);

        Assert.True(ended, "the run waited on a standard input that never ends");
        Assert.Equal(0, run.ExitCode);
    }

    [Theory]
    [InlineData("--videoPath")]
    [InlineData("--screenshot")]
    public void Without_a_renderer_a_recording_or_a_screenshot_is_refused_at_once(string option)
    {
        using var media = new MediaFiles();
        var file = Path.Combine(media.Folder, option == "--videoPath" ? "v.mp4" : "s.png");
        // No --run-seconds is given, so the run ends only because the options are refused.
        var run = StudioProgram.Run("", "--offline", "--no-window", "--data-dir", Path.Combine(media.Folder, "data"), option, file);
        Assert.Equal(2, run.ExitCode);
        Assert.Empty(run.StdoutLines);
        Assert.Contains(" ERROR --no-window renders no pictures", run.Stderr);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void An_unknown_option_gives_usage_and_exit_code_two()
    {
        var run = StudioProgram.Run("", "--no-such-option");
        Assert.Equal(2, run.ExitCode);
        Assert.Empty(run.StdoutLines);
        Assert.NotEmpty(run.Stderr);
    }
}
