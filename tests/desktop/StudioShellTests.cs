/*
 * Tests the parts of the studio around its scene: where exports are saved, how effects are named,
 * what a start sends and how errors are worded. Most tests call these parts directly with
 * temporary folders and in-memory stores. StudioStart.Send is checked through the commands it
 * leaves in a HostCommandQueue, either listed by Sent or delivered to a real studio. Catalogue
 * supplies fixed effect ids, so the expected numbers do not depend on the shipped effects, except
 * in the launch option test.
 */
using Velora.Desktop;
using Velora.Desktop.Studio;
using Velora.Platform.Host;
using Velora.Platform.Prefs;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop;

[Collection(StudioCollection.Name)]
public class StudioShellTests
{
    /// <summary>
    /// The five seconds show that the file name carries the time to the second, as 12.00.05, with
    /// dots in place of colons.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 25, 12, 0, 5);

    /// <summary>
    /// The variable wins over user-dirs.dirs when it is an absolute path; a relative one is
    /// ignored. A directory entry that names the home folder itself is not used either, and both
    /// cases fall back to Videos in the home folder.
    /// </summary>
    [Theory]
    [InlineData("/v", null, "/v/Velora/My Song 2026-12-25 12.00.05.mp4")]
    [InlineData(null, "XDG_VIDEOS_DIR=\"$HOME/Films\"", "/home/ann/Films/Velora/My Song 2026-12-25 12.00.05.mp4")]
    [InlineData(null, "XDG_VIDEOS_DIR=\"$HOME/\"", "/home/ann/Videos/Velora/My Song 2026-12-25 12.00.05.mp4")]
    [InlineData("relative", null, "/home/ann/Videos/Velora/My Song 2026-12-25 12.00.05.mp4")]
    public void Exports_go_to_the_videos_folder_under_the_songs_name(string? videosDir, string? userDirs, string expected)
    {
        using var home = new TempFolder();
        if (userDirs != null)
        {
            Directory.CreateDirectory(Path.Combine(home.Path, ".config"));
            File.WriteAllText(Path.Combine(home.Path, ".config", "user-dirs.dirs"), "# written by xdg-user-dirs-update\n" + userDirs + "\n");
        }
        // The lookup is passed in, so the test never reads or changes the real environment of the
        // process.
        var environment = new Dictionary<string, string?> { ["HOME"] = home.Path, ["XDG_VIDEOS_DIR"] = videosDir };

        var path = ExportDestination.For("/music/My Song.mp3", Noon, name => environment.GetValueOrDefault(name));

        // The rows write the home folder as /home/ann, which is replaced here by the temporary
        // folder made for this run.
        Assert.Equal(expected.Replace("/home/ann", home.Path), path);
    }

    [Fact]
    public void An_export_never_replaces_a_file_and_a_songs_name_cannot_leave_the_folder()
    {
        using var videos = new TempFolder();
        // HOME points to a folder that is not the videos folder, so a wrong fallback to it would
        // show in the expected paths.
        string? Env(string name) => name == "XDG_VIDEOS_DIR" ? videos.Path : name == "HOME" ? "/nowhere" : null;
        var first = ExportDestination.For("/m/a.mp3", Noon, Env);
        // For only returns a path; the folder and the file have to be created here before the name
        // counts as taken.
        Directory.CreateDirectory(Path.GetDirectoryName(first)!);
        File.WriteAllText(first, "taken");

        // The same song in the same second gives the same name, so the second export is numbered
        // (2).
        Assert.Equal(Path.Combine(videos.Path, "Velora", "a 2026-12-25 12.00.05 (2).mp4"), ExportDestination.For("/m/a.mp3", Noon, Env));
        // Without a song the name starts with Velora instead.
        Assert.Equal(Path.Combine(videos.Path, "Velora", "Velora 2026-12-25 12.00.05.mp4"), ExportDestination.For(null, Noon, Env));
        // Without its extension this song is called two dots and a line break, which could lead to
        // the parent folder; only the resulting folder is checked, not the name chosen.
        var hostile = ExportDestination.For("/m/..\n.mp3", Noon, Env);
        Assert.Equal(Path.Combine(videos.Path, "Velora"), Path.GetDirectoryName(hostile));
    }

    /// <summary>
    /// Numbered adds .mp4 when it is absent and writes an extension typed in capitals in lower
    /// case. A blank name becomes Velora, and slashes and line breaks become spaces, so
    /// ../../etc/passwd turns into one file name.
    /// </summary>
    [Theory]
    [InlineData("party", "party.mp4")]
    [InlineData("party.MP4", "party.mp4")]
    [InlineData("taken", "taken (2).mp4")]
    [InlineData("  ", "Velora.mp4")]
    [InlineData("../../etc/passwd", ".. etc passwd.mp4")]
    [InlineData("a\nb", "a b.mp4")]
    public void A_typed_export_name_stays_in_its_folder_and_never_replaces_a_file(string typed, string expected)
    {
        using var videos = new TempFolder();
        File.WriteAllText(Path.Combine(videos.Path, "taken.mp4"), "taken");

        var path = ExportDestination.Numbered(videos.Path, typed);

        Assert.Equal(Path.Combine(videos.Path, expected), path);
    }

    /// <summary>
    /// An id is the effect's position in the catalogue: Neon is the fifth category, so Neon_2 is 4
    /// × 5 + 2 = 22. With thirty effects the ids run from 0 to 29, which rules out 30 and -1, and
    /// numbers within a category end at 4, which rules out Neon_9.
    /// </summary>
    [Theory]
    [InlineData("Neon_2", "22")]
    [InlineData("General_0", "0")]
    [InlineData("7", "7")]
    [InlineData("Neon_9", null)]
    [InlineData("Other_5", null)]
    [InlineData("Neon", null)]
    [InlineData("30", null)]
    [InlineData("-1", null)]
    public void An_effect_is_typed_by_name_or_by_id(string typed, string? id)
    {
        Assert.Equal(id, Catalogue().IdText(typed));
    }

    [Fact]
    public void The_effect_launch_option_takes_a_name_and_help_lists_the_effects_and_themes()
    {
        var stdout = new StringWriter();
        var parse = LaunchOptions.Parse(["--effect", "Neon_2"], stdout, new StringWriter(), _ => null);
        // The launch option is resolved against the shipped effects, so the expected id is looked
        // up there too and not in Catalogue.
        var shipped = EffectCatalogue.TryLoad()!;
        Assert.Equal(shipped.IdText("Neon_2"), parse.Settings!.Extras["effect"]);

        var help = LaunchOptions.Parse(["--help"], stdout, new StringWriter(), _ => null);
        Assert.Equal(0, help.ExitCode);
        // Both calls write to the same stdout, but the first only parses an option, so the names
        // are expected from the help text.
        var text = stdout.ToString();
        foreach (var effect in shipped.Effects) Assert.Contains(effect.Name, text);
        foreach (var theme in TalkToAndroid.ThemeNames) Assert.Contains($"\"{theme}\"", text);
    }

    /// <summary>
    /// Runs three kinds of start in order on purpose: the first call fills the empty store with the
    /// demo, and the values set later replace it. A song given at launch only holds back the song
    /// command, whereas an effect given at launch also holds back the stored theme.
    /// </summary>
    [Fact]
    public void The_first_start_opens_on_the_demo_and_a_later_start_restores_the_stored_composition()
    {
        using var assets = new TempFolder();
        Directory.CreateDirectory(Path.Combine(assets.Path, "demo"));
        // Empty files are enough, because the commands are only collected and nothing decodes the
        // media.
        File.WriteAllText(Path.Combine(assets.Path, "demo", "demo-song.mp3"), "");
        File.WriteAllText(Path.Combine(assets.Path, "demo", "demo-picture.jpg"), "");
        var art = new ArtLibrary(assets.Path);
        var prefs = new MemoryPreferenceStore();

        Assert.Equal(
            [
                ("SetSong", Path.Combine(assets.Path, "demo", "demo-song.mp3")), ("SetImage", Path.Combine(assets.Path, "demo", "demo-picture.jpg")),
                ("SelectEffect", StudioStart.DemoEffect), ("SelectTheme", StudioStart.DemoTheme),
            ],
            Sent(prefs, new Dictionary<string, string>(), art));
        // The demo is the empty store's starting content, there before any command is applied.
        Assert.Equal(Path.Combine(assets.Path, "demo", "demo-song.mp3"), prefs.GetString(TalkToAndroid.songKey));
        // The store keeps the id and not the name that the command carries; 5 is the first effect
        // of the second category in Catalogue.
        Assert.Equal("5", prefs.GetString(TalkToAndroid.effectKey));
        Assert.Equal(StudioStart.DemoTheme, prefs.GetString(TalkToAndroid.themeKey));
        // A first start with a song on the command line: the bridge applies it over the rest of the demo.
        Assert.Equal(
            [("SetImage", Path.Combine(assets.Path, "demo", "demo-picture.jpg")), ("SelectEffect", StudioStart.DemoEffect), ("SelectTheme", StudioStart.DemoTheme)],
            Sent(new MemoryPreferenceStore(), new Dictionary<string, string> { ["song"] = "/other.mp3" }, art));

        prefs.SetString(TalkToAndroid.songKey, "/s.mp3");
        prefs.SetString(TalkToAndroid.imageKey, "/p.jpg");
        prefs.SetString(TalkToAndroid.effectKey, "22");
        prefs.SetString(TalkToAndroid.themeKey, "BW Zoom");
        prefs.SetString(TalkToAndroid.frameKey, "/f.png");
        prefs.SetString(TalkToAndroid.isFrameActive, "True");
        prefs.SetString(TalkToAndroid.overlayKey, "/o.png");
        // The overlay has a path but is switched off, so no overlay command is expected below,
        // while the active frame and stickers each give one.
        prefs.SetString(TalkToAndroid.isOverlayActive, "False");
        prefs.SetString(TalkToAndroid.isStickerActive, "True");
        // The total is the highest sticker number and is passed on as it stands, as the argument
        // "1".
        prefs.SetInt(TalkToAndroid.stickerCountKey, 1);
        prefs.SetString(WordsLayer.ItemsKey, """[{"text":"Hi"}]""");
        Assert.Equal(
            [
                ("SetSong", "/s.mp3"), ("SetImage", "/p.jpg"), ("SelectEffect", "Neon_2"), ("SelectTheme", "BW Zoom"), ("ShowFrame", "/f.png"),
                ("ShowStickerForRecording", "1"), ("RestoreWords", ""),
            ],
            Sent(prefs, new Dictionary<string, string>(), art));

        // What the command line gives is the bridge's to apply; the rest still comes back.
        Assert.Equal([("SetImage", "/p.jpg"), ("ShowFrame", "/f.png"), ("RestoreWords", "")],
            Sent(prefs, new Dictionary<string, string> { ["song"] = "/other.mp3", ["effect"] = "3", ["sticker"] = "/s.png" }, art));
    }

    /// <summary>A host that starts the studio on an empty store and sends its song at once, before the first frame.</summary>
    [Fact]
    public void A_hosts_first_commands_win_over_the_demo_whenever_they_arrive()
    {
        using var media = new MediaFiles();
        Directory.CreateDirectory(Path.Combine(media.Folder, "demo"));
        media.Song(Path.Combine("demo", "demo-song.mp3"), 1);
        media.Png(Path.Combine("demo", "demo-picture.png"), 90, 160);
        var hostSong = media.Song("host.mp3", 1);
        // The studio is not started yet, so the host's commands can be queued before the first
        // frame, as the test needs.
        using var studio = new Studio(start: false);
        var queue = new HostCommandQueue();
        var router = new HostCommandRouter(studio.World.Log);
        HostCommandRoutes.Register(router, studio.Composed);

        queue.Enqueue(new HostCommand("TalkToAndroid", nameof(TalkToAndroid.SetSong), hostSong));
        queue.Enqueue(new HostCommand("TalkToAndroid", nameof(TalkToAndroid.SelectTheme), "BW Zoom"));
        // The opening commands are sent after the host's two, yet must not override them. Sending
        // through Opening is what this depends on, as the host's commands are already waiting in
        // the same queue.
        StudioStart.Send(StudioCommands.Opening(queue), new StudioState(studio.Prefs), new Dictionary<string, string>(), Catalogue(), new ArtLibrary(media.Folder));
        studio.World.Start();
        queue.DeliverPending(router.Deliver);
        // Song and picture load over several steps; the clip is checked only once loading has
        // ended and the song plays.
        studio.World.RunUntil(() => !studio.Controller.IsLoadingMedia && studio.Controller.audioSource.IsPlaying);

        Assert.Equal(hostSong, studio.Prefs.GetString(TalkToAndroid.songKey));
        Assert.Equal("BW Zoom", studio.Prefs.GetString(TalkToAndroid.themeKey));
        // The host sent neither a picture nor an effect, so those two still come from the demo.
        Assert.Equal(Path.Combine(media.Folder, "demo", "demo-picture.png"), studio.Prefs.GetString(TalkToAndroid.imageKey));
        Assert.Equal("5", studio.Prefs.GetString(TalkToAndroid.effectKey));
        Assert.Equal(Path.GetFileNameWithoutExtension(hostSong), studio.Controller.audioSource.Clip!.Name);
    }

    /// <summary>
    /// Errors arrive by two ways, the log's Errors event and the host call ErrorFromVelora, and the
    /// latest one is shown.
    /// </summary>
    [Fact]
    public void Logged_errors_and_reported_errors_reach_the_panel_in_words()
    {
        var messages = new StudioMessages();
        var log = new ErrorShowingLog(new Velora.Platform.Logging.MemoryLog());
        log.Errors += messages.OnLoggedError;
        Velora.Platform.Logging.LogExtensions.Info(log, "Song /a.mp3");
        Velora.Platform.Logging.LogExtensions.Error(log, "Task Tracked failed: The picture 'a.jpg' cannot be used: it is empty.");
        messages.OnHostCall("SaveVideo", "/v.mp4");
        messages.OnHostCall("ErrorFromVelora", "Effect Error Index was out of range.");
        messages.OnHostCall("ErrorFromVelora", "Effect Error Index was out of range.");

        Assert.Equal("Effect failed: Index was out of range.", messages.Current);
        // One Clear empties the panel although the same error was reported twice and another came
        // before it, so no older message comes back.
        messages.Clear();
        Assert.Null(messages.Current);
        // An error that was shown earlier must appear again after a Clear, as it may have happened
        // anew.
        Velora.Platform.Logging.LogExtensions.Error(log, "Task Tracked failed: The picture 'a.jpg' cannot be used: it is empty.");
        Assert.Equal("The picture 'a.jpg' cannot be used: it is empty.", messages.Current);
    }

    /// <summary>
    /// Plain drops exception type names and the task prefix, turns "Song Error" into "Song
    /// failed:", cuts the text where decoder output or a second line begins, and ends it with a
    /// full stop. Blank text stays empty and gets no full stop.
    /// </summary>
    [Theory]
    [InlineData("The panel failed to draw: NullReferenceException: Object reference not set to an instance of an object.",
        "The panel failed to draw: Object reference not set to an instance of an object.")]
    [InlineData("Song Error System.IO.IOException: The song file '/a.mp3' cannot be read: no audio in it",
        "Song failed: The song file '/a.mp3' cannot be read: no audio in it.")]
    [InlineData("The song could not be decoded: [mp3float @ 0x55d0c1a2b3c0] Header missing\n[mp3 @ 0x55d0c1a2b000] Failed to read frame",
        "The song could not be decoded.")]
    [InlineData("Export failed: the encoder stopped\nffmpeg version 5.1.6 Copyright (c) 2000-2024", "Export failed: the encoder stopped.")]
    [InlineData("Task Tracked failed: InvalidOperationException: The song at 'x' has not finished loading.", "The song at 'x' has not finished loading.")]
    [InlineData("   ", "")]
    public void Messages_are_plain_sentences_without_type_names_or_decoder_output(string raw, string shown) =>
        Assert.Equal(shown, StudioMessages.Plain(raw));

    /// <summary>
    /// Lists the commands a start would send, in order, as operation and argument, without applying
    /// them. The store passed in is not left alone: when it is empty, the start writes the demo
    /// into it.
    /// </summary>
    private static (string, string)[] Sent(IPreferenceStore prefs, Dictionary<string, string> extras, ArtLibrary art)
    {
        var queue = new HostCommandQueue();
        StudioStart.Send(new StudioCommands(queue), new StudioState(prefs), extras, Catalogue(), art);
        var sent = new List<(string, string)>();
        queue.DeliverPending(c => sent.Add((c.Operation, c.Argument)));
        return [.. sent];
    }

    /// <summary>Six categories of five, as the shipped effects are laid out.</summary>
    private static EffectCatalogue Catalogue()
    {
        string[] categories = ["General", "Love", "Birthday", "Festival", "Neon", "Smoke"];
        // The order matters, as ids follow it: all five effects of one category come before those
        // of the next.
        var effects = categories.SelectMany(c => Enumerable.Range(0, 5).Select(n => new Velora.Authoring.EffectData($"{c}_{n}", $"{c} {n}", c))).ToArray();
        return EffectCatalogue.From(new Velora.Authoring.EffectsData(categories, effects));
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("velora-shell-").FullName;
        /// <summary>
        /// The tests create files and subfolders here, and a delete that is not recursive would
        /// throw on them.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
