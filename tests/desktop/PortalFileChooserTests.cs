using System.Diagnostics;
using Velora.Desktop.Studio;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop;

/// <summary>
/// Whether a desktop portal answers decides the file dialog; where none does, the studio goes on without one. With
/// the studio's own tests, as they too type on the screen's one keyboard.
/// </summary>
[Collection(StudioCollection.Name)]
public class PortalFileChooserTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/velora-bus")]
    [InlineData("not an address")]
    public async Task Without_a_session_bus_there_is_no_portal(string? address)
    {
        Assert.Null(await PortalFileChooser.Find(address, TimeSpan.FromSeconds(5)));
    }

    [NeedsFact(Need.SessionBus)]
    public async Task A_session_bus_where_no_portal_answers_gives_none()
    {
        using var media = new MediaFiles();
        // A bus of its own that knows no services at all.
        var config = Path.Combine(media.Folder, "bus.conf");
        File.WriteAllText(config, $"""
            <busconfig>
              <type>session</type>
              <listen>unix:path={media.Folder}/bus</listen>
              <policy context="default"><allow send_destination="*" eavesdrop="true"/><allow eavesdrop="true"/><allow own="*"/></policy>
            </busconfig>
            """);
        using var bus = SessionBus.Start(config);

        Assert.Null(await PortalFileChooser.Find(bus.Address, TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// The portal on a bus of the test's own shows its dialog on a screen of the test's own (a window another test
    /// opens on the shared screen would take the keys); a path typed there is the answer.
    /// </summary>
    [NeedsFact(Need.SessionBus | Need.Portal | Need.Xvfb | Need.Xdotool)]
    public async Task A_portal_that_answers_shows_its_dialog_and_the_file_picked_there_comes_back()
    {
        using var media = new MediaFiles();
        var song = media.Song("picked.mp3", 1);
        using var screen = PrivateScreen.Start();
        using var bus = SessionBus.Start("/usr/share/dbus-1/session.conf", $"unix:path={media.Folder}/bus", screen.Display);

        using var portal = await PortalFileChooser.Find(bus.Address, Patience.Long);
        Assert.NotNull(portal);
        var choosing = portal.Choose(FileKind.Song, FileKind.Song.Title, media.Folder, save: false);
        var dialog = screen.Xdotool("search", "--sync", "--onlyvisible", "--name", FileKind.Song.Title).Split('\n')[0];
        // A dialog just mapped may not take keys yet: the path is typed again, at a hand's pace, until the answer comes.
        var waited = Stopwatch.StartNew();
        while (!choosing.IsCompleted && waited.Elapsed < Patience.Long)
        {
            screen.Xdotool("windowfocus", "--sync", dialog);
            screen.Xdotool("key", "ctrl+l");
            screen.Xdotool("type", "--delay", "20", song);
            screen.Xdotool("key", "Return");
            await Task.WhenAny(choosing, Task.Delay(TimeSpan.FromSeconds(4)));
        }

        Assert.Equal(song, await choosing.WaitAsync(Patience.Long));
    }

    /// <summary>A dbus-daemon of the test's own; what it started ends with it, as its clients lose the bus.</summary>
    private sealed class SessionBus : IDisposable
    {
        private readonly Process process;

        private SessionBus(Process process, string address)
        {
            this.process = process;
            Address = address;
        }

        public string Address { get; }

        /// <param name="display">The X display the services it starts show their windows on; by default the test's.</param>
        public static SessionBus Start(string config, string? address = null, string? display = null)
        {
            var psi = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true };
            if (display != null) psi.Environment["DISPLAY"] = display;
            psi.ArgumentList.Add("--config-file=" + config);
            if (address != null) psi.ArgumentList.Add("--address=" + address);
            foreach (var a in new[] { "--nofork", "--print-address=1" }) psi.ArgumentList.Add(a);
            var process = Process.Start(psi)!;
            var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address: " + process.StandardError.ReadToEnd());
            return new SessionBus(process, line.Trim());
        }

        public void Dispose()
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }
}
