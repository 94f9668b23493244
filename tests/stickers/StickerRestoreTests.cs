/*
 * Exercises how stored stickers come back to life. Each restore test seeds a preference store with
 * numbered sticker keys, then starts the restore in one of three ways: by the scene's own start,
 * by a host command, or by calling the controller directly. The restore runs as a scene task, so
 * the world is stepped until that task ends before the UI stickers, their sprites, the store and
 * the log are compared. The last test checks the number format these stored placements rely on,
 * without a scene.
 */
using System.Globalization;
using System.Numerics;
using Velora.Desktop;
using Velora.Platform.Audio;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Tests.Support;

namespace Velora.Tests.Stickers;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, so this class takes
/// turns with the others that name the same collection.
/// </summary>
[Collection(StudioCollection.Name)]
public class StickerRestoreTests
{
    /// <summary>A store holding sticker <paramref name="n"/> with an image and, optionally, its placement.</summary>
    private static void StoreSticker(IPreferenceStore prefs, int n, string path, string? x = null, string? y = null, string? scale = null, string? rotate = null)
    {
        prefs.SetString(TalkToAndroid.stickerKey + n, path);
        // A null argument leaves the key absent rather than storing an empty string, so a test can
        // tell "no placement" from a bad one.
        if (x != null) prefs.SetString(TalkToAndroid.stickerXPosKey + n, x);
        if (y != null) prefs.SetString(TalkToAndroid.stickerYPosKey + n, y);
        if (scale != null) prefs.SetString(TalkToAndroid.stickerScaleKey + n, scale);
        if (rotate != null) prefs.SetString(TalkToAndroid.stickerRotateKey + n, rotate);
    }

    /// <summary>
    /// Fills the store before the studio is built, because the restore under test begins with the
    /// scene's start and reads what is there then. The total is the highest sticker number, not how
    /// many there are: stickers 0, 1 and 3 go with a total of 3.
    /// </summary>
    private static StickerStudio Restoring(Action<IPreferenceStore, MediaFiles> store, int total)
    {
        var prefs = new MemoryPreferenceStore();
        var media = new MediaFiles();
        store(prefs, media);
        prefs.SetInt(TalkToAndroid.stickerCountKey, total);
        prefs.SetString(TalkToAndroid.isStickerActive, "True");
        var s = new StickerStudio(prefs, host: new FakeHost(new Dictionary<string, string> { ["videoPath"] = Path.Combine(media.Folder, "out.mp4") }), media: media);
        return s;
    }

    /// <summary>
    /// Waits on the task by its method name. The condition also holds when no such task has begun,
    /// so call this only after the restore was started.
    /// </summary>
    private static void RunUntilRestored(StickerStudio s) =>
        s.Studio.World.RunUntil(() => !s.Studio.World.Scene.Tasks.IsRunning(nameof(UIManager.SetStickerForRecording)));

    [Fact]
    public void The_recording_start_rebuilds_stored_stickers_where_they_were_and_skips_a_number_without_an_image()
    {
        var paths = new List<string>();
        using var s = Restoring((prefs, media) =>
        {
            // Kept outside the callback for the later image check. An index here is a position in
            // the restored list, not a sticker number: paths[2] belongs to sticker 3.
            paths.AddRange([media.Png("a.png", 100, 100), media.Png("b.png", 60, 40), media.Png("d.png", 80, 80)]);
            StoreSticker(prefs, 0, paths[0], "1.5", "-2", "1.25", "30");
            StoreSticker(prefs, 1, paths[1]);   // no placement keys
            StoreSticker(prefs, 3, paths[2], "-3", "6", "0.5", "359.5");
        }, total: 3);
        // Taken before the restore is run to its end, to show further down that restoring only
        // reads the store.
        var before = s.Prefs.Snapshot();
        RunUntilRestored(s);

        Assert.Equal(["0", "1", "3"], s.UIStickers.Select(o => o.Name));
        Assert.Equal(["0", "1", "3"], s.SpriteStickers.Select(o => o.Name));
        var placed = s.SpriteStickers.Select(o => (o.Transform.Position, o.Transform.LocalEulerAngles.Z)).ToList();
        Assert.Equal(new Vector3(1.5f, -2, 0), placed[0].Position);
        Assert.Equal(30f, placed[0].Z, 3);
        // Sticker 1 has no placement keys, so it falls back to the origin, no turn and a scale of
        // 1.
        Assert.Equal(Vector3.Zero, placed[1].Position);
        Assert.Equal(0f, placed[1].Z, 3);
        Assert.Equal(359.5f, placed[2].Z, 3);
        var ranges = s.SpriteStickers.Select(o => o.GetComponent<VolumeFollower>()!).Select(f => (f.minimumScale, f.maximumScale)).ToList();
        // The stored scale becomes the upper bound and the lower one lies 0.15 below it: 1.25
        // gives 1.1 to 1.25, and 0.5 gives 0.35 to 0.5. Rounding hides the float error of the
        // subtraction.
        Assert.Equal([(1.1f, 1.25f), (0.85f, 1f), (0.35f, 0.5f)], ranges.Select(r => (MathF.Round(r.minimumScale, 4), MathF.Round(r.maximumScale, 4))));
        // Whole stickers: their image, their delete button, and the UI sticker over the sprite, turned and sized as it is.
        foreach (var i in new[] { 0, 1, 2 })
        {
            var drag = s.Drag(i);
            Assert.False(drag.editStickerBorder.ActiveSelf);
            // Exactly one action: none would leave the button dead, and two would run the deletion
            // twice for one click.
            Assert.Equal(1, drag.deleteButton.ClickActionCount);
            Assert.Equal(paths[i], drag.myPath);
            var sprite = s.SpriteStickers[i].Transform;
            // The sprite lives in world units and the UI sticker on the screen, so the sprite's
            // position is projected before the two are compared.
            Assert.True(Vector2.Distance(s.ScreenOf(new Vector2(sprite.Position.X, sprite.Position.Y)), StickerStudio.OnScreen(s.UIStickers[i])) < 0.01f, $"{i}: {s.ScreenOf(new Vector2(sprite.Position.X, sprite.Position.Y))} {StickerStudio.OnScreen(s.UIStickers[i])}");
            Assert.Equal(sprite.LocalEulerAngles.Z, s.UIStickers[i].Transform.LocalEulerAngles.Z, 3);
            Assert.Equal(ranges[i].maximumScale, s.UIStickers[i].Transform.LocalScale.X, 4);
            Assert.True(s.SpriteStickers[i].ActiveSelf && s.UIStickers[i].ActiveSelf);
        }
        // Sorted by key so that only the content counts, not the order in which the snapshot lists
        // it.
        Assert.Equal(before.OrderBy(e => e.Key), s.Prefs.Snapshot().OrderBy(e => e.Key));
        Assert.Equal(0, s.Controller.stickerCount);
        Assert.Contains(s.Studio.World.Log.Entries, e => e.Text == "Sticker ");
    }

    /// <summary>The studio reopens a stored composition through the host's command, then the person edits it.</summary>
    [Fact]
    public void Reopened_stickers_are_selected_moved_and_deleted_like_new_ones_and_each_image_keeps_its_place()
    {
        // The scene starts on an empty store, and the stickers are stored afterwards, so it is the
        // host command that brings them in.
        using var s = new StickerStudio(new MemoryPreferenceStore());
        string star = s.Image("star.png"), heart = s.Image("heart.png"), crown = s.Image("crown.png");
        StoreSticker(s.Prefs, 0, star, "-2", "-4", "1", "0");
        StoreSticker(s.Prefs, 1, heart, "0", "0", "1", "0");
        StoreSticker(s.Prefs, 2, crown, "2", "4", "1", "45");
        s.Prefs.SetInt(TalkToAndroid.stickerCountKey, 2);
        s.Prefs.SetString(TalkToAndroid.isStickerActive, "True");
        var router = new HostCommandRouter(new MemoryLog());
        HostCommandRoutes.Register(router, s.Studio.Composed);
        // The total travels as text, and "2" covers the three stickers 0, 1 and 2.
        router.Deliver(new HostCommand("UIManager", nameof(UIManager.ShowStickerForRecording), "2"));
        RunUntilRestored(s);
        s.Frame();
        bool[] Selected() => s.UIStickers.Select(o => o.GetComponent<StickerDrag>()!.editStickerBorder.ActiveSelf).ToArray();

        // Pressed where it shows, the heart alone is selected, and dragging moves it.
        s.Gesture(s.ScreenOf(Vector2.Zero), s.ScreenOf(new Vector2(1, -1)));
        Assert.Equal([false, true, false], Selected());
        // The drag from (0, 0) to (1, -1) must also reach the store, under the heart's own number.
        Assert.Equal(("1", "-1"), (s.Stored(TalkToAndroid.stickerXPosKey, 1), s.Stored(TalkToAndroid.stickerYPosKey, 1)));

        // The star, selected where it shows, goes with its delete button; the others keep their images and places.
        s.Click(s.ScreenOf(new Vector2(-2, -4)));
        Assert.Equal([true, false, false], Selected());
        s.Click(StickerStudio.OnScreen(s.Control(0, "Delete")));
        s.Studio.World.RunSeconds(0.55);

        Assert.Equal([heart, crown], s.UIStickers.Select(o => o.GetComponent<StickerDrag>()!.myPath));
        Assert.Equal([heart, crown], new[] { 0, 1 }.Select(n => s.Stored(TalkToAndroid.stickerKey, n)));
        // Deleting number 0 closes the gap: heart moves from 1 to 0 and crown from 2 to 1, each
        // with its whole placement. Heart's "1", "-1" is the dragged place, not the one first
        // stored.
        Assert.Equal([("1", "-1", "0"), ("2", "4", "45")], new[] { 0, 1 }.Select(n =>
            (s.Stored(TalkToAndroid.stickerXPosKey, n), s.Stored(TalkToAndroid.stickerYPosKey, n), s.Stored(TalkToAndroid.stickerRotateKey, n))));
        // Two stickers remain, so the stored value is the highest number, 1, while the
        // controller's counter stands at 2.
        Assert.Equal(1, s.Prefs.GetInt(TalkToAndroid.stickerCountKey));
        Assert.Equal(2, s.Controller.stickerCount);
    }

    /// <summary>Stored values that must not hurt: a bad number ends the restore with an error line, a huge or negative total restores what is there or nothing.</summary>
    [Theory]
    [InlineData("1,5", 3, "0", 1)]                 // a group separator is no decimal point: no sticker 15 units away
    [InlineData("3.5e", 3, "0", 1)]
    [InlineData("NaN", 3, "0", 1)]
    [InlineData("0.5", int.MaxValue, "0 1 2", 0)]  // far past the stickers stored: ends after the last image path
    [InlineData("0.5", 1000000, "0 1 2", 0)]
    [InlineData("0.5", 1, "0 1", 0)]
    [InlineData("0.5", -1, "", 0)]
    [InlineData("0.5", int.MinValue, "", 0)]
    public void Stored_values_that_do_not_parse_or_totals_far_out_end_the_restore_cleanly(string xOfSticker1, int total, string restored, int errors)
    {
        using var s = new StickerStudio(new MemoryPreferenceStore(), start: false);
        StoreSticker(s.Prefs, 0, s.Image("a.png"), "1", "1");
        // Only this value varies. When it does not parse, sticker 0 is already restored and
        // sticker 2 is never reached, hence "0" alone.
        StoreSticker(s.Prefs, 1, s.Image("b.png"), xOfSticker1, "1");
        StoreSticker(s.Prefs, 2, s.Image("c.png"), "2", "2");
        s.Studio.World.Start();

        // The total is inclusive: 1 restores stickers 0 and 1, while -1 restores none.
        s.Controller.ShowStickerForRecording("", total);
        RunUntilRestored(s);

        Assert.Equal(restored, string.Join(' ', s.UIStickers.Select(o => o.Name)));
        Assert.Equal(errors, s.Studio.World.Log.Entries.Count(e => e.Level == LogLevel.Error));
        // The error line has to quote the stored text as it was, so that the bad value can be
        // found.
        if (errors == 1) Assert.Contains(xOfSticker1, s.Studio.World.Log.Entries.Single(e => e.Level == LogLevel.Error).Text);
        // A failed restore stays in the log and is not reported to the host.
        Assert.Empty(s.Studio.Host.Calls);
    }

    /// <summary>
    /// Unlike a placement that does not parse, which ends the whole restore, an unusable image
    /// costs only its own number: 0, 1 and 2 fail in different ways and 3 still appears.
    /// </summary>
    [Fact]
    public void A_stored_image_that_is_missing_or_not_an_image_is_one_error_line_and_the_next_number_goes_on()
    {
        using var s = new StickerStudio(new MemoryPreferenceStore(), start: false);
        StoreSticker(s.Prefs, 0, "/no/such/sticker.png");
        StoreSticker(s.Prefs, 1, s.Media.Bytes("broken.png", [0x89, 0x50, 0x4e, 0x47, 1, 2, 3]));
        StoreSticker(s.Prefs, 2, s.Media.Folder);   // a folder
        StoreSticker(s.Prefs, 3, s.Image("d.png"), "0.25");
        s.Studio.World.Start();

        s.Controller.ShowStickerForRecording("", 3);
        RunUntilRestored(s);

        Assert.Equal(["3"], s.UIStickers.Select(o => o.Name));
        // One error for each of the numbers 0, 1 and 2, so a failure is neither swallowed nor
        // logged twice.
        Assert.Equal(3, s.Studio.World.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData("3.5", 3.5f)]
    [InlineData(" -2.25 ", -2.25f)]
    [InlineData("1e3", 1000f)]
    [InlineData("1E-07", 1e-7f)]
    [InlineData("1,5", null)]
    [InlineData("1.000,5", null)]
    [InlineData("3.5e", null)]
    [InlineData("", null)]
    [InlineData("Infinity", null)]
    [InlineData("0x10", null)]
    public void Stored_floats_read_the_same_under_every_locale_and_strictly(string text, float? expected)
    {
        // Put back in the finally block, since the thread may go on to run other tests.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German swaps the two separators: a parser following the locale would take "3.5" for
            // 35 and accept "1,5" as 1.5.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("3.5", StoredValues.FormatFloat(3.5f));
            // A null expectation means the text must be refused with a FormatException, not read
            // as zero.
            if (expected is { } value) Assert.Equal(value, StoredValues.ParseFloat(text));
            else Assert.Throws<FormatException>(() => StoredValues.ParseFloat(text));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
