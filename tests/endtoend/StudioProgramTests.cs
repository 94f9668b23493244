using System.Diagnostics;
using System.Text.Json;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>Runs the built program as a host would: launch options, commands on stdin, JSON lines on stdout.</summary>
public class StudioProgramTests
{
    [Fact]
    public void ScriptedCommandsTakeEffectAreStoredAndAreRestoredByARecordingStart()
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

        var edit = Run(commands, "--offline", "--no-window", "--run-seconds", "1", "--data-dir", data);
        Assert.Equal(0, edit.ExitCode);
        var call = JsonDocument.Parse(Assert.Single(edit.StdoutLines)).RootElement;
        Assert.Equal("ErrorFromVelora", call.GetProperty("call").GetString());
        Assert.StartsWith("Effect Error ", call.GetProperty("arg").GetString());
        Assert.Contains(" ERROR ", edit.Stderr); // the unknown object is logged, not delivered
        Assert.Contains(" INFO Song " + song, edit.Stderr);

        var dump = Run("", "--dump-prefs", "--data-dir", data);
        var prefs = JsonDocument.Parse(Assert.Single(dump.StdoutLines)).RootElement;
        Assert.Equal(song, prefs.GetProperty("MP3_PATH").GetString());
        Assert.Equal(picture, prefs.GetProperty("IMAGE_PATH").GetString());
        Assert.Equal("99", prefs.GetProperty("EFFECT_NAME").GetString());
        Assert.Equal("BW Zoom", prefs.GetProperty("THEME_NAME").GetString());
        Assert.Equal("None", prefs.GetProperty("FRAME_NAME").GetString());
        Assert.Equal("False", prefs.GetProperty("IS_FRAME").GetString());
        Assert.Equal("/no/such overlay.png", prefs.GetProperty("OVERLAY_NAME").GetString());
        Assert.Equal("True", prefs.GetProperty("IS_OVERLAY").GetString());

        var record = Run("", "--offline", "--no-window", "--run-seconds", "1", "--data-dir", data, "--videoPath", Path.Combine(media.Folder, "out.mp4"));
        Assert.Equal(0, record.ExitCode);
        Assert.Contains(" INFO Song " + song, record.Stderr);
        Assert.Contains(" INFO Image " + picture, record.Stderr);
        Assert.Contains(" INFO Overlay /no/such overlay.png", record.Stderr);
        Assert.Contains(" INFO Theme BW Zoom", record.Stderr);
        Assert.DoesNotContain(" INFO Frame ", record.Stderr);
        Assert.Contains(record.StdoutLines, l => l.Contains("Effect Error ")); // the stored id 99 is out of range again
    }

    [Fact]
    public void AnUnknownOptionGivesUsageAndExitCodeTwo()
    {
        var run = Run("", "--no-such-option");
        Assert.Equal(2, run.ExitCode);
        Assert.Empty(run.StdoutLines);
        Assert.NotEmpty(run.Stderr);
    }

    private sealed record Outcome(int ExitCode, string[] StdoutLines, string Stderr);

    private static Outcome Run(string stdin, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velora.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["VELORA_ASSETS"] = RepositoryAssets();
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardInput.Write(stdin);
        process.StandardInput.Close();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(true);
            throw new TimeoutException("The program did not finish: " + stderr.Result);
        }
        var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return new Outcome(process.ExitCode, lines, stderr.Result);
    }

    private static string RepositoryAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "fonts"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("The repository's assets folder was not found.");
    }
}
