/*
 * Covers how an offline export is divided between drawing processes: how many there are, which
 * arguments each one is started with, and how many GL threads each one gets. Settings runs a
 * command line through the real LaunchOptions parser, so the tests work on the same LaunchSettings
 * a launch would produce. The argument test goes full circle, from the export's settings to a
 * drawer's arguments and back to settings.
 */
using Velora.Desktop;
using Velora.Platform.Recording;

namespace Velora.Tests.Desktop;

public class DrawingHelpersTests
{
    /// <summary>
    /// HOME is the one variable that is set, which keeps the default data folder independent of the
    /// machine. A command line that yields no settings throws with its arguments, so a mistyped row
    /// is not taken for a wrong result.
    /// </summary>
    private static LaunchSettings Settings(params string[] args)
    {
        var parse = LaunchOptions.Parse(args, TextWriter.Null, TextWriter.Null, name => name == "HOME" ? "/home/ann" : null);
        return parse.Settings ?? throw new ArgumentException("not a launch: " + string.Join(' ', args));
    }

    [Theory]
    [InlineData(new[] { "--offline", "--videoPath", "/v.mp4" }, 8, 3)]
    [InlineData(new[] { "--offline", "--videoPath", "/v.mp4" }, 7, 2)]
    [InlineData(new[] { "--offline", "--videoPath", "/v.mp4" }, 4, 2)]
    [InlineData(new[] { "--offline", "--videoPath", "/v.mp4" }, 3, 1)]   // a small machine: the second would only share its cores
    [InlineData(new[] { "--offline", "--videoPath", "/v.mp4", "--drawers", "3" }, 3, 3)]
    [InlineData(new[] { "--offline", "--videoPath", "/v.mp4", "--drawers", "1" }, 8, 1)]
    [InlineData(new[] { "--videoPath", "/v.mp4", "--drawers", "3" }, 8, 1)]   // real time: the sound device paces it
    [InlineData(new[] { "--offline", "--drawers", "3" }, 8, 1)]   // no recording
    [InlineData(new[] { "--offline", "--videoPath", "/v.mp4", "--recording-part", "0-90", "--drawers", "3" }, 8, 1)]
    [InlineData(new[] { "--offline", "--videoPath", "/v", "--drawer", "1/2", "--frame-socket", "/s", "--drawers", "3" }, 8, 1)]
    public void Only_an_offline_export_of_its_own_is_drawn_by_several_processes(string[] args, int cores, int expected)
    {
        // An explicit --drawers overrides the core count (3 on 3 cores), but not the conditions:
        // without --offline, without a video path, for a recording part or inside a drawer the
        // answer stays 1.
        Assert.Equal(expected, DrawingHelpers.CountFor(Settings(args), cores));
    }

    [Fact]
    public void A_drawing_process_composes_what_the_export_composes_on_its_own_store_and_destination()
    {
        // Quality and channels differ from their defaults (high against medium, 1 against 2), so
        // an option that ArgumentsFor forgot to pass on shows up as a difference.
        var export = Settings("--offline", "--videoPath", "/out/v.mp4", "--song", "/m/s.mp3", "--showWatermark", "false", "--quality", "high",
            "--audio-channels", "1", "--project", "/p/a.velora", "--data-dir", "/data", "--command-socket", "/run/c.sock", "--screenshot", "/s.png",
            "--drawers", "3");

        var drawer = Settings([.. DrawingHelpers.ArgumentsFor(export, 2, 3, "/tmp/d2", "/tmp/r/drawer-2.sock")]);

        // Extras are made equal here so that this comparison covers the other settings; the next
        // one checks them entry by entry, in order, with just videoPath redirected into the
        // drawer's folder.
        Assert.Equal(export with
        {
            DataDirectory = "/tmp/d2/data",
            HiddenWindow = true,
            // Never the export's own socket or screenshot: they are its alone.
            CommandSocketPath = null,
            ScreenshotPath = null,
            Drawers = null,
            DrawerShare = new FrameShare(2, 3),
            FrameSocket = "/tmp/r/drawer-2.sock",
        }, drawer with { Extras = export.Extras });
        Assert.Equal(export.Extras.Select(e => e.Key == "videoPath" ? new KeyValuePair<string, string>(e.Key, "/tmp/d2/drawn") : e), drawer.Extras);
    }

    [Theory]
    [InlineData(8, 2, 4)]
    [InlineData(15, 2, 8)]
    [InlineData(8, 3, 3)]
    [InlineData(1, 2, 1)]
    public void The_software_gl_threads_of_an_export_are_shared_between_its_drawing_processes(int threads, int drawers, int each)
    {
        // The division rounds up: 15 threads for 2 drawers give 8 each, and 1 thread for 2 still
        // gives 1 rather than 0.
        Assert.Equal(each, DrawingHelpers.GlThreadsFor(threads, drawers));
    }
}
