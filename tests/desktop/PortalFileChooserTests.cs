using System.Diagnostics;
using Velora.Desktop.Studio;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop;

/// <summary>Whether a desktop portal answers decides the file dialog; where none does, the studio goes on without one.</summary>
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

    /// <summary>The portal on a bus of the test's own shows its dialog on the test's screen; a path typed there is the answer.</summary>
    [NeedsFact(Need.SessionBus | Need.Portal | Need.Display | Need.Xdotool)]
    public async Task A_portal_that_answers_shows_its_dialog_and_the_file_picked_there_comes_back()
    {
        using var media = new MediaFiles();
        var song = media.Song("picked.mp3", 1);
        using var bus = SessionBus.Start("/usr/share/dbus-1/session.conf", $"unix:path={media.Folder}/bus");

        using var portal = await PortalFileChooser.Find(bus.Address, TimeSpan.FromSeconds(20));
        Assert.NotNull(portal);
        var choosing = portal.Choose(FileKind.Song, FileKind.Song.Title, media.Folder, save: false);
        var dialog = Xdotool("search", "--sync", "--onlyvisible", "--name", FileKind.Song.Title).Split('\n')[0];
        // A dialog just mapped may not take keys yet: the path is typed again until the answer comes.
        for (var attempt = 0; attempt < 5 && !choosing.IsCompleted; attempt++)
        {
            Xdotool("windowfocus", "--sync", dialog);
            Xdotool("key", "ctrl+l");
            Xdotool("type", "--delay", "20", song);
            Xdotool("key", "Return");
            await Task.WhenAny(choosing, Task.Delay(TimeSpan.FromSeconds(4)));
        }

        Assert.Equal(song, await choosing.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return output.Trim();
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

        public static SessionBus Start(string config, string? address = null)
        {
            var psi = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true };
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
