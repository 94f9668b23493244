/*
 * Checks what the startup does with the extras of the host and the values in the preference store.
 * Both are prepared first and handed to Studio, which starts its world on construction unless
 * start is false; a test that must set a flag beforehand passes false and calls World.Start
 * itself. Results are read from the log, the store, the fake host and the controller. Work that
 * the startup puts off, such as selecting an effect or loading files, shows only after the world
 * has run on.
 */
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Tests.Support;

namespace Velora.Tests.Composition;

[Collection(StudioCollection.Name)]
public class StartupTests
{
    /// <summary>
    /// Compared as a sequence, so a changed order fails as well as a missing name. The order also
    /// matters to the refusing store below: "effect" comes before "frame", so a failure at the
    /// effect leaves the frame unread.
    /// </summary>
    private static readonly string[] AskedInOrder = ["song", "image", "effect", "frame", "sticker", "overlay", "videoPath", "showWatermark", "watermarkPath"];

    [Fact]
    public void An_editing_start_without_extras_shows_the_preview_and_restores_nothing()
    {
        var prefs = new MemoryPreferenceStore();
        // Restoring this stored song would write a log line beginning "Song ", which is how the
        // test would notice it.
        prefs.SetString(TalkToAndroid.songKey, "/stored/song.mp3");
        using var studio = new Studio(new FakeHost(), prefs);
        Assert.Equal(AskedInOrder, studio.Host.ExtrasAsked);
        Assert.Same(studio.Controller.highQuality, studio.Controller.preview.Texture);
        Assert.DoesNotContain(studio.World.Log.Entries, e => e.Text.StartsWith("Song "));
        Assert.Empty(studio.Host.Calls);
    }

    [Fact]
    public void An_effect_extra_stores_the_blinking_zoom_hides_the_watermark_and_selects_the_effect_after_a_delay()
    {
        // The world is not started yet, so the flag can be set to true first and its later false
        // can only come from the startup.
        using var studio = new Studio(new FakeHost(new Dictionary<string, string> { ["effect"] = "12" }), start: false);
        studio.Controller.shouldShowWatermark = true;
        studio.World.Start();
        Assert.Equal("Blinker Zoom", studio.Prefs.GetString(TalkToAndroid.themeKey));
        Assert.False(studio.Controller.shouldShowWatermark);
        // Nothing is selected right after the start; 0.2 s of scene time later effect 12 is the
        // one visible, and only its number is stored.
        Assert.Empty(studio.VisibleEffects());
        studio.World.RunSeconds(0.2);
        Assert.Equal([12], studio.VisibleEffects());
        Assert.Equal("12", studio.Prefs.GetString(TalkToAndroid.effectKey));
    }

    [Fact]
    public void A_recording_start_restores_the_stored_composition_in_order_then_asks_for_the_recording()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(TalkToAndroid.songKey, "/s.mp3");
        prefs.SetString(TalkToAndroid.imageKey, "/i.png");
        prefs.SetString(TalkToAndroid.effectKey, "21");
        prefs.SetString(TalkToAndroid.themeKey, "Solo");
        prefs.SetString(TalkToAndroid.watermarkPathKey, "/w.png");
        prefs.SetString(TalkToAndroid.frameKey, "/f.png");
        prefs.SetString(TalkToAndroid.isFrameActive, "True");
        prefs.SetString(TalkToAndroid.overlayKey, "/o.png");
        prefs.SetString(TalkToAndroid.isOverlayActive, "true"); // not "True": stays off
        using var studio = new Studio(new FakeHost(new Dictionary<string, string> { ["videoPath"] = "/out/v.mp4" }), prefs);

        var infos = studio.World.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text).ToList();
        // The list holds each info line, so it also proves what is absent: no overlay line
        // appears, because "true" does not switch the overlay on. The lines are there before the
        // test runs a frame, although the files do not exist.
        Assert.Equal(["Song /s.mp3", "Image /i.png", "Watermark /w.png", "Frame /f.png", "File Path /out/v.mp4"], infos);
        Assert.Equal("/out/v.mp4", studio.Controller.fileSavePath);
        Assert.Null(studio.Controller.preview.Texture); // no preview at a recording start

        // The missing files fail on the request pool, which a loaded machine may keep waiting past 0.5 s of scene
        // time; the recording waits for them.
        studio.World.RunUntil(() => !studio.Controller.IsLoadingMedia);
        // Run only after loading has ended, as the steps checked below come later than the startup
        // itself.
        studio.World.RunSeconds(0.5);
        Assert.Equal([21], studio.VisibleEffects());
        // The stored theme "Solo" ends up as the Simple filter of the analyzer.
        Assert.Equal(ThemeCategory.Simple, studio.Controller.analyzer.currentThemeFilter);
        Assert.Same(studio.Controller.mediumQuality, studio.Controller.recordingCamera.TargetTexture);
        Assert.Equal(new Velora.Platform.Rendering.Color(1, 1, 1, 1), studio.Controller.preview.Color);
    }

    /// <summary>
    /// The comparison is exact: "False" differs in case and the empty text is no "false", so both
    /// leave the watermark visible.
    /// </summary>
    [Theory]
    [InlineData("false", false)]
    [InlineData("False", true)]
    [InlineData("", true)]
    public void Only_exactly_false_hides_the_watermark_of_a_recording(string value, bool visible)
    {
        // The video path makes this a recording start; without it the flag would not be looked at.
        using var studio = new Studio(new FakeHost(new Dictionary<string, string> { ["videoPath"] = "/v.mp4", ["showWatermark"] = value }));
        Assert.Equal(visible, studio.Controller.shouldShowWatermark);
        Assert.Contains(studio.World.Log.Entries, e => e.Text == "Watermark is visible " + (visible ? "True" : "False"));
    }

    [Fact]
    public void Without_a_video_path_the_watermark_flag_is_not_read()
    {
        using var studio = new Studio(new FakeHost(new Dictionary<string, string> { ["showWatermark"] = "yes" }), start: false);
        studio.Controller.shouldShowWatermark = true;
        studio.World.Start();
        Assert.True(studio.Controller.shouldShowWatermark);
        // The missing log line is the telling check. "yes" is not "false", so reading it would
        // have left the watermark visible too.
        Assert.DoesNotContain(studio.World.Log.Entries, e => e.Text.StartsWith("Watermark is visible"));
    }

    [Fact]
    public void An_unreachable_host_makes_the_startup_report_one_error_log_line()
    {
        var host = new FakeHost(new Dictionary<string, string> { ["song"] = "/s.mp3" }) { Reachable = false };
        using var studio = new Studio(host);
        var errors = studio.World.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // Assert.Single makes a second error line fail the test, so several failed messages may
        // not each add their own.
        Assert.Equal("Could not send message to android activity from Velora The host activity is gone.", Assert.Single(errors).Text);
    }

    [Fact]
    public void A_store_that_refuses_writes_stops_the_startup_with_one_report()
    {
        // The effect extra writes the theme at once; the song and picture are stored only once they have loaded.
        using var studio = new Studio(new FakeHost(new Dictionary<string, string> { ["effect"] = "3", ["frame"] = "/f.png" }), new RefusingStore());
        // Storing the theme for effect 3 throws, the exception text reaches the host once, and the
        // startup ends there. The frame extra is next in order, so its log line must be missing.
        Assert.Equal(["Setting First Value Error The store is read-only."], studio.Host.Errors);
        Assert.DoesNotContain(studio.World.Log.Entries, e => e.Text.StartsWith("Frame "));
    }

    [Fact]
    public void The_authoring_environment_only_shows_the_preview()
    {
        using var studio = new Studio(new FakeHost(new Dictionary<string, string> { ["song"] = "/s.mp3" }, authoring: true));
        // A song extra is on offer, yet the host is not asked for it.
        Assert.Empty(studio.Host.ExtrasAsked);
        Assert.Same(studio.Controller.highQuality, studio.Controller.preview.Texture);
    }

    /// <summary>
    /// Fails on writing a value but not on reading or saving. Since nothing ever gets into the
    /// inner store, reads answer as an empty store would, and the startup runs normally up to its
    /// first write.
    /// </summary>
    private sealed class RefusingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore inner = new();
        public void SetString(string key, string value) => throw new IOException("The store is read-only.");
        public void SetInt(string key, int value) => throw new IOException("The store is read-only.");
        public string? GetString(string key, string? fallback = null) => inner.GetString(key, fallback);
        public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);
        public bool HasKey(string key) => inner.HasKey(key);
        public IReadOnlyDictionary<string, object> Snapshot() => inner.Snapshot();
        public void Save() { }
    }
}
