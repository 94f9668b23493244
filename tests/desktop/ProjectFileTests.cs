/*
 * Tests how a composition is written to a project file, read back and applied at launch.
 * ProjectFile.Save writes it as JSON, and ProjectFile.Load gives back a composition, or null,
 * together with a list of problems in words. LaunchProject.Apply then chooses the preference store
 * that receives the loaded composition. Several tests spell out the stored keys as literal text,
 * so a key renamed in the code fails here instead of silently losing entries of saved projects.
 */
using System.Text.Json;
using Velora.Desktop;
using Velora.Desktop.Studio;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop;

using Composition = Velora.Desktop.Studio.Composition;

public class ProjectFileTests
{
    /// <summary>
    /// The project is saved in media's folder, so files made there can be stored relative to it.
    /// The picture and the second sticker take the path in elsewhere, which shows what happens to a
    /// file outside that folder when the caller passes one.
    /// </summary>
    private static Composition Sample(MediaFiles media, string elsewhere) => new(
        new Dictionary<string, string>
        {
            [TalkToAndroid.songKey] = media.Bytes("song.mp3", [1]),
            [TalkToAndroid.imageKey] = elsewhere,
            [TalkToAndroid.effectKey] = "22",
            [TalkToAndroid.themeKey] = "BW Zoom",
            [TalkToAndroid.frameKey] = media.Png("frame.png", 9, 16),
            [TalkToAndroid.isFrameActive] = "True",
            [TalkToAndroid.overlayKey] = "None",
            [TalkToAndroid.isOverlayActive] = "False",
            [TalkToAndroid.backdropKey] = "#2040C0",
            [StudioState.WatermarkShownKey] = "False",
            [TalkToAndroid.isStickerActive] = "True",
            [WordsLayer.LyricsKey] = WordsLayer.StoredLyrics(LyricsLook.Default with { Karaoke = true }, media.Bytes("song.lrc", "[00:01.00]Hi\n"u8.ToArray())),
        },
        [new StickerEntry(media.Png("a.png", 4, 4), "1.5", "-2", "1.25", "30"), new StickerEntry(elsewhere, "0", "3.5", "1", "0")]);

    [Fact]
    public void A_saved_project_reads_back_the_same_with_paths_beside_it_relative_and_opens_after_its_folder_moves()
    {
        using var media = new MediaFiles();
        using var other = new MediaFiles();
        var elsewhere = other.Png("picture.png", 8, 8);
        var saved = Sample(media, elsewhere);
        var path = Path.Combine(media.Folder, "party.velora");

        ProjectFile.Save(path, saved);

        // Reading the raw JSON without ProjectFile catches a mistake that Save and Load would make
        // alike and so hide from the round trip below.
        var json = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        Assert.Equal(ProjectFile.FormatVersion, json.GetProperty("format").GetInt32());
        var entries = json.GetProperty("entries");
        Assert.Equal("song.mp3", entries.GetProperty("MP3_PATH").GetString());
        Assert.Equal("a.png", entries.GetProperty("STICKER_NAME0").GetString());
        Assert.Equal(elsewhere, entries.GetProperty("IMAGE_PATH").GetString());
        Assert.Equal(elsewhere, entries.GetProperty("STICKER_NAME1").GetString());
        // Two stickers give 1, because the stored total is the highest sticker number, counted
        // from 0, and not how many there are.
        Assert.Equal(1, entries.GetProperty("TOTAL_STICKER_COUNT").GetInt32());
        Assert.Equal("1.25", entries.GetProperty("STICKER_LOCAL_SCALE0").GetString());
        // The lyrics entry is itself JSON held in a string, so the path inside it has to be made
        // relative separately from the plain path entries.
        Assert.Contains("\"path\":\"song.lrc\"", entries.GetProperty(WordsLayer.LyricsKey).GetString());
        Assert.Equal(saved, ProjectFile.Load(path).Composition);
        Assert.Empty(ProjectFile.Load(path).Problems);

        // Moving the whole folder makes the old absolute paths invalid, so the project opens
        // without problems only if its paths are resolved against the place it is loaded from. The
        // picture outside the folder keeps its absolute path.
        var moved = media.Folder + "-moved";
        Directory.Move(media.Folder, moved);
        try
        {
            var reopened = ProjectFile.Load(Path.Combine(moved, "party.velora"));
            Assert.Empty(reopened.Problems);
            Assert.Equal(Path.Combine(moved, "song.mp3"), reopened.Composition!.Song);
            Assert.Equal(Path.Combine(moved, "a.png"), reopened.Composition.Stickers[0].Path);
            Assert.Equal(elsewhere, reopened.Composition.Picture);
            Assert.Equal(WordsLayer.StoredLyrics(LyricsLook.Default with { Karaoke = true }, Path.Combine(moved, "song.lrc")),
                reopened.Composition.Text(WordsLayer.LyricsKey));
        }
        finally
        {
            // The folder gets its old name back even when an assertion fails, because media is
            // disposed after this block and knows only that name.
            Directory.Move(moved, media.Folder);
        }
    }

    /// <summary>
    /// Text that is not complete JSON, the empty file included, counts as damaged. Valid JSON
    /// counts as no project when its root is not an object or its format is missing or not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": 1, \"entries\": { \"MP3_PATH\": ", "damaged")]
    [InlineData("[1, 2, 3]", "not a Velora project")]
    [InlineData("{ \"entries\": {} }", "not a Velora project")]
    [InlineData("{ \"format\": \"one\", \"entries\": {} }", "not a Velora project")]
    [InlineData("", "damaged")]
    public void A_project_that_cannot_be_read_opens_nothing_and_says_why(string content, string said)
    {
        using var media = new MediaFiles();
        var path = media.Bytes("bad.velora", System.Text.Encoding.UTF8.GetBytes(content));

        var load = ProjectFile.Load(path);

        Assert.Null(load.Composition);
        // Assert.Single also requires that one cause is reported once, with no follow-up problems.
        Assert.Contains(said, Assert.Single(load.Problems));
    }

    [Fact]
    public void A_missing_or_huge_project_file_opens_nothing()
    {
        using var media = new MediaFiles();
        Assert.Null(ProjectFile.Load(Path.Combine(media.Folder, "gone.velora")).Composition);
        var huge = Path.Combine(media.Folder, "huge.velora");
        // SetLength makes a file of 64 MiB (67,108,864 bytes) without writing content. The inner
        // using closes it before Load opens it.
        using (var f = File.Create(huge)) f.SetLength(64 << 20);
        var load = ProjectFile.Load(huge);
        Assert.Null(load.Composition);
        Assert.Contains("too large", Assert.Single(load.Problems));
    }

    /// <summary>A newer format, files gone, values of the wrong kind: what can be used opens, and each loss is said.</summary>
    [Fact]
    public void A_partly_usable_project_opens_what_it_can_and_says_what_it_could_not()
    {
        using var media = new MediaFiles();
        var kept = media.Png("kept.png", 4, 4);
        // The total of 2 stands for stickers 0 to 2. Sticker 0 names a file that is gone, sticker
        // 1 has a position that is no number, and sticker 2 is usable though it gives only its x
        // position.
        var project = new
        {
            format = 7,
            entries = new Dictionary<string, object>
            {
                ["MP3_PATH"] = "gone.mp3",
                ["IMAGE_PATH"] = "kept.png",
                ["THEME_NAME"] = "Blinker",
                ["BACKDROP"] = 42,
                ["EFFECT_NAME"] = "not a number",
                ["IS_STICKER"] = "True",
                ["TOTAL_STICKER_COUNT"] = 2,
                ["STICKER_NAME0"] = "gone.png",
                ["STICKER_NAME1"] = "kept.png",
                ["STICKER_X_POS1"] = "east",
                ["STICKER_NAME2"] = "kept.png",
                ["STICKER_X_POS2"] = "1",
                ["FUTURE_KEY"] = "x",
                [WordsLayer.LyricsKey] = WordsLayer.StoredLyrics(LyricsLook.Default with { Y = 2 }, "gone.lrc"),
            },
        };
        var path = media.Bytes("p.velora", JsonSerializer.SerializeToUtf8Bytes(project));

        var load = ProjectFile.Load(path);

        var composition = load.Composition!;
        Assert.Null(composition.Song);
        Assert.Equal(kept, composition.Picture);
        Assert.Equal("Blinker", composition.Theme);
        Assert.Null(composition.EffectId);
        // The stored 42 is a JSON number where text is expected, so the backdrop falls back to its
        // default and the key is named among the problems.
        Assert.Equal(UIManager.BackdropBars, composition.Backdrop);
        // Only sticker 2 is left, with x as stored and the missing values filled in: 0 for y, 1
        // for the scale and 0 for the last value.
        Assert.Equal([new StickerEntry(kept, "1", "0", "1", "0")], composition.Stickers);
        var said = string.Join("\n", load.Problems);
        // The lyrics keep their look without the file that is gone.
        Assert.Equal(WordsLayer.StoredLyrics(LyricsLook.Default with { Y = 2 }, null), composition.Text(WordsLayer.LyricsKey));
        foreach (var part in new[] { "newer Velora (format 7)", "gone.mp3", "gone.png", "gone.lrc", "BACKDROP", "not a number", "1 sticker(s)" })
            Assert.Contains(part, said);
    }

    [Fact]
    public void A_recording_start_records_a_project_from_a_store_of_its_own_and_the_studio_makes_it_the_stored_composition()
    {
        using var media = new MediaFiles();
        var path = Path.Combine(media.Folder, "p.velora");
        var saved = Sample(media, media.Png("picture.png", 8, 8));
        ProjectFile.Save(path, saved);
        var stored = new MemoryPreferenceStore();
        // A song already in the store shows whether a launch has touched the user's own
        // composition.
        stored.SetString(TalkToAndroid.songKey, "/mine.mp3");
        var log = new MemoryLog();
        var extras = new Dictionary<string, string> { ["videoPath"] = Path.Combine(media.Folder, "out.mp4") };
        // Only the project and the extras differ between the launches below; a videoPath among the
        // extras is what makes a launch a recording.
        LaunchSettings Settings(string project, IReadOnlyDictionary<string, string> with) =>
            new(with, media.Folder, false, false, null, null, false, false, null, 2) { Project = project };

        // A recording gets a separate store holding the project, so the stored composition still
        // names /mine.mp3 afterwards.
        var recording = LaunchProject.Apply(Settings(path, extras), stored, log, out _)!;
        Assert.NotSame(stored, recording);
        Assert.Equal(saved, Composition.Read(recording));
        Assert.Equal("/mine.mp3", stored.GetString(TalkToAndroid.songKey));

        // Without a videoPath the same store comes back, now overwritten with the project's
        // composition.
        var editing = LaunchProject.Apply(Settings(path, new Dictionary<string, string>()), stored, log, out var load);
        Assert.Same(stored, editing);
        Assert.Equal(saved, Composition.Read(stored));
        Assert.Empty(load!.Problems);

        // The byte 0x7B is a lone opening brace, so the JSON is cut short. A recording then gets
        // no store at all, while the studio still opens on the stored composition, which must
        // remain what the previous step put there.
        var damaged = media.Bytes("damaged.velora", [0x7B]);
        Assert.Null(LaunchProject.Apply(Settings(damaged, extras), stored, log, out _));
        Assert.Same(stored, LaunchProject.Apply(Settings(damaged, new Dictionary<string, string>()), stored, log, out _));
        Assert.Equal(saved, Composition.Read(stored));
    }

    [Theory]
    [InlineData(new[] { "party.velora" }, "party.velora")]
    [InlineData(new[] { "--project", "party.velora", "--videoPath", "/tmp/v.mp4" }, "party.velora")]
    [InlineData(new[] { "song.mp3" }, null)]
    public void A_project_is_opened_on_its_own_as_a_desktop_passes_it_or_with_the_project_option(string[] args, string? project)
    {
        var parse = LaunchOptions.Parse(args, new StringWriter(), new StringWriter(), _ => null);
        Assert.NotNull(parse.Settings);
        // Both sides are made absolute, so the test holds whether the parser keeps the path as
        // given or resolves it.
        Assert.Equal(project is null ? null : Path.GetFullPath(project), parse.Settings.Project is { } p ? Path.GetFullPath(p) : null);
        // An argument on its own is taken as a song unless it is a project, so exactly one of the
        // two is set in each row.
        Assert.Equal(project is null, parse.Settings.Extras.ContainsKey("song"));
    }
}
