using Velora.Desktop;
using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Tests.Support;

namespace Velora.Tests.Hostile;

/// <summary>
/// Every input of <see cref="HostileMedia"/> named as a song or picture, through a host command line or a launch
/// extra: it loads, or it is refused at once with an error naming the file and why, and the scene goes on.
/// </summary>
[Collection(StudioCollection.Name)]
public sealed class BadMediaInputTests(HostileMedia media) : IClassFixture<HostileMedia>
{
    private const string Loads = "loads";

    /// <summary>File, how it is named (a command of the bridge, or "extra:" and a launch extra), and what must happen: it loads or the reason it is refused.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "song.mp3", "SetSong", Loads },
        { "mono.wav", "SetSong", Loads },
        { "surround.flac", "extra:song", Loads },
        { "silence.ogg", "SetSong", Loads },
        { "with-video.mp4", "SetSong", Loads },
        { "video-only.mp4", "SetSong", "has no audio stream" },
        { "song spaced ü.mp3", "extra:song", Loads },
        { "-dash.mp3", "SetSong", Loads },
        { "half.mp3", "SetSong", Loads },
        { "empty.mp3", "SetSong", "could not be decoded" },
        { "words.mp3", "extra:song", "could not be decoded" },
        { "noise.mp3", "SetSong", "could not be decoded" },
        { "picture.png", "SetSong", "has no audio stream" },
        { "folder.mp3", "SetSong", "is a folder" },
        { "pipe.mp3", "SetSong", "is a named pipe" },
        { "pipe.mp3", "extra:song", "is a named pipe" },
        { "link.mp3", "SetSong", Loads },
        { "/dev/zero", "SetSong", "is a device" },
        { "missing.mp3", "SetSong", "does not exist" },
        { "picture.png", "SetImage", Loads },
        { "picture.jpg", "extra:image", Loads },
        { "picture.webp", "ShowFrame", Loads },
        { "picture.gif", "ShowOverlay", Loads },
        { "picture.bmp", "SetWatermark", Loads },
        { "dot.png", "SetImage", Loads },
        { "strip.png", "ShowFrame", Loads },
        { "half.png", "SetImage", Loads },
        { "empty.png", "SetImage", "cannot be used" },
        { "words.png", "extra:overlay", "cannot be used" },
        { "noise.png", "SetWatermark", "cannot be used" },
        { "huge-header.png", "SetImage", "megapixels" },
        { "song.mp3", "ShowFrame", "cannot be used" },
        { "pipe.mp3", "SetImage", "is a named pipe" },
        { "pipe.mp3", "extra:frame", "is a named pipe" },
        { "folder.mp3", "ShowOverlay", "is a folder" },
        { "dangling.png", "SetImage", "does not exist" },
        { "/dev/null", "SetWatermark", "is a device" },
        { "missing.png", "extra:watermarkPath", "does not exist" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_file_loads_or_is_refused_at_once_naming_it_and_why(string file, string route, string outcome)
    {
        var path = media.Path(file);
        var extra = route.StartsWith("extra:") ? route["extra:".Length..] : null;
        var host = new FakeHost(extra is null ? null : new Dictionary<string, string> { [extra] = path });
        using var studio = new Studio(host);
        var layer = Layer(extra ?? route);
        if (extra is null) Send(studio, $"TalkToAndroid {route} {path}");

        studio.World.RunUntil(() => !studio.Controller.IsLoadingMedia);

        var errors = studio.World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        if (outcome == Loads)
        {
            Assert.True(Loaded(studio.Controller, layer), $"the {layer} did not load: {string.Join(" | ", errors)}");
            Assert.Empty(errors);
        }
        else
        {
            Assert.False(Loaded(studio.Controller, layer));
            Assert.Contains(errors, e => e.Contains($"'{path}'") && e.Contains(outcome));
        }
        Assert.Empty(studio.Host.Calls); // a file that fails is logged, never reported to the host
        studio.World.RunFrames(3);
    }

    /// <summary>A command line read and delivered as the desktop host does it.</summary>
    private static void Send(Studio studio, string line)
    {
        HostCommandStream.Pump(new StringReader(line), "test", studio.World.Commands.Enqueue, studio.World.Log);
        studio.HostLoop().RunFrame();
    }

    private static string Layer(string route) => route switch
    {
        "SetSong" or "song" => "song",
        "SetImage" or "image" => "picture",
        "ShowFrame" or "frame" => "frame",
        "ShowOverlay" or "overlay" => "overlay",
        _ => "watermark",
    };

    private static bool Loaded(UIManager c, string layer) => layer switch
    {
        "song" => c.audioSource.Clip?.LoadState == AudioLoadState.Loaded && c.audioSource.IsPlaying && c.audioClipSize > 0,
        "picture" => c.defaultImage != null,
        "frame" => c.genericFrame.ActiveSelf,
        "overlay" => c.genericOverlay.ActiveSelf,
        _ => c.watermarkImg.Sprite != null,
    };
}
