/*
 * Covers how pictures, frames, overlays, stickers, watermarks and songs get from a file or an
 * address into the scene, and what stays when loading fails. Requests go through the controller or
 * the bridge, and the tests run frames until a sprite, a log entry or a preference shows that the
 * load has ended. The rule behind most failure cases is that the shown media and the stored
 * preferences stay as they were. Log entries serve as the signal for failure, so their levels and
 * opening words matter here.
 */
using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;
using Velora.Platform.Requests;
using Velora.Tests.Platform.Requests;
using Velora.Tests.Support;

namespace Velora.Tests.Composition;

[Collection(StudioCollection.Name)]
public class MediaLoadingTests
{
    [Theory]
    [InlineData(1440, 0.5f)]
    [InlineData(360, 2.0f)]
    [InlineData(720, 1.0f)]
    public void A_picture_is_scaled_to_seven_point_two_units_wide_and_handed_to_the_beat_driver(int width, float scale)
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;
        c.SetImage(media.Png("p.png", width, width / 2));
        studio.World.RunUntil(() => c.defaultImage != null);
        // The scale is 720 / width: 1440 pixels give 0.5 and 360 give 2. At 100 pixels a unit the
        // 1440 picture is 14.4 units wide, and 14.4 × 0.5 = 7.2.
        Assert.Equal(scale, c.defaultImgScale);
        Assert.Equal(new System.Numerics.Vector3(scale, scale, 1), c.mainImage.Transform.LocalScale);
        Assert.Equal(scale, c.analyzer.baseSize);
        Assert.Same(c.defaultImage, c.mainImage.Sprite);
        Assert.Equal(7.2f, c.mainImage.Sprite!.Size.X * scale, 3);
    }

    [Fact]
    public void A_huge_picture_is_decoded_smaller_but_sized_by_its_own_pixels()
    {
        using var media = new MediaFiles();
        // The side limit is set far below the pictures used, so that both of them must be decoded
        // smaller.
        using var studio = new Studio(requests: new FileRequests(new NullRenderer(), new FfmpegAudioDecoder(48000), maxPictureSide: 600));
        var c = studio.Controller;
        c.SetImage(media.Png("huge.png", 2400, 1200));
        studio.Bridge.SetWatermark(media.Png("mark.png", 1800, 300));
        studio.World.RunUntil(() => c.defaultImage != null && c.watermarkImg.Sprite != null);

        Assert.Equal((600, 2400), (c.defaultImage!.Texture.Width, c.defaultImage.Texture.PictureWidth));
        // Worked out from the file's own width, 720 / 2400 = 0.3. Using the decoded 600 pixels
        // would give 1.2 and a picture four times too large.
        Assert.Equal(0.3f, c.defaultImgScale);
        Assert.Equal(7.2f, c.mainImage.Sprite!.Size.X * c.defaultImgScale, 3);
        Assert.Equal(new System.Numerics.Vector2(18, 3), c.watermarkImg.Sprite!.Size); // unscaled: its own pixels, 100 a unit
    }

    [Fact]
    public void Frames_and_overlays_show_scaled_and_switch_off_on_none()
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;
        studio.Bridge.ShowFrame(media.Png("frame.png", 342, 600));
        studio.Bridge.ShowOverlay(media.Png("overlay.png", 720, 1280));
        studio.World.RunUntil(() => c.genericFrame.ActiveSelf && c.genericOverlay.ActiveSelf);
        // Exactly 2, while the main picture's rule would give 720 / 342, about 2.11: a frame is
        // not scaled by that same formula.
        Assert.Equal(2f, c.genericFrame.Transform.LocalScale.X);
        Assert.Equal(1f, c.genericOverlay.Transform.LocalScale.X);
        // The state is stored as text, "True" or "False", so a reader of the preference has to
        // compare strings.
        Assert.Equal("True", studio.Prefs.GetString(TalkToAndroid.isFrameActive));

        studio.Bridge.ShowFrame("None");
        // No frames run between the command and this check: switching off happens within the call,
        // whereas showing a file has to wait for its load.
        Assert.False(c.genericFrame.ActiveSelf);
        Assert.Equal("False", studio.Prefs.GetString(TalkToAndroid.isFrameActive));
        Assert.Equal("None", studio.Prefs.GetString(TalkToAndroid.frameKey));
    }

    [Theory]
    [InlineData("none")]
    [InlineData(" None")]
    [InlineData("/no/such/frame.png")]
    public void Anything_but_exactly_none_is_a_frame_path_and_a_missing_file_leaves_the_frame_as_it_was(string path)
    {
        using var studio = new Studio();
        var c = studio.Controller;
        // Switched on by hand, which writes no preference. The nulls below therefore show that the
        // failed load stored neither a path nor a state.
        c.genericFrame.SetActive(true);
        studio.Bridge.ShowFrame(path);
        studio.World.RunUntil(() => studio.World.Log.Entries.Any(e => e.Level == LogLevel.Error));
        Assert.True(c.genericFrame.ActiveSelf);
        Assert.Null(studio.Prefs.GetString(TalkToAndroid.isFrameActive));
        Assert.Null(studio.Prefs.GetString(TalkToAndroid.frameKey));
        // The failure stays in the log; the host is not told about a missing frame.
        Assert.Empty(studio.Host.Calls);
    }

    /// <summary>First a file that works, then a text file under a song's or a picture's name, through the host's command.</summary>
    [Theory]
    [InlineData("song")]
    [InlineData("picture")]
    [InlineData("frame")]
    [InlineData("overlay")]
    [InlineData("watermark")]
    [InlineData("sticker")]
    public void A_file_that_does_not_load_never_replaces_the_stored_one_that_worked(string kind)
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var b = studio.Bridge;
        // The kinds without a case of their own, here the sticker, fall to the last arm. A new
        // kind in the data above needs an arm too, or it would silently test stickers again.
        Action<string> send = kind switch
        {
            "song" => b.SetSong,
            "picture" => b.SetImage,
            "frame" => b.ShowFrame,
            "overlay" => b.ShowOverlay,
            "watermark" => b.SetWatermark,
            _ => b.ShowSticker,
        };
        // Counts afresh at each call, so the same delegate serves before and after the bad file.
        var errors = () => studio.World.Log.Entries.Count(e => e.Level == LogLevel.Error);
        var good = kind == "song" ? media.Song("good.mp3", 1) : media.Png("good.png", 64, 64);
        var bad = media.Bytes(kind == "song" ? "fake.mp3" : "fake.png", "not a media file at all"u8.ToArray());
        send(good);
        // The path appearing among the preferences is the sign that the good file was accepted.
        // The loading flag is awaited as well, so that no load is under way when the snapshot is
        // taken.
        studio.World.RunUntil(() => studio.Prefs.Snapshot().Any(e => Equals(e.Value, good)) && !studio.Controller.IsLoadingMedia);
        if (kind == "sticker") send("None");   // stickers switched off stay off
        // Sorted by key on both sides, so that the comparison depends on the entries and not on
        // the order in which they are listed.
        var stored = studio.Prefs.Snapshot().OrderBy(e => e.Key).ToList();
        Assert.Equal(0, errors());

        send(bad);
        studio.World.RunUntil(() => errors() > 0 && !studio.Controller.IsLoadingMedia);
        // Two more frames give a late write to the preferences the chance to show up before they
        // are compared.
        studio.World.RunFrames(2);

        Assert.Equal(stored, studio.Prefs.Snapshot().OrderBy(e => e.Key));
        Assert.Contains(studio.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("fake"));
    }

    [Fact]
    public void An_unreadable_picture_is_tried_once_as_an_address_and_leaves_the_picture_alone()
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;
        c.SetImage(media.Png("first.png", 720, 720));
        studio.World.RunUntil(() => c.defaultImage != null);
        var shown = c.mainImage.Sprite;

        c.SetImage("/no/such/picture.png");
        // The failed file gives an Error and the failed address an Info, so the Info marks the end
        // of the second try. Entries beginning with "Image" are skipped because they would end the
        // wait too early.
        studio.World.RunUntil(() => studio.World.Log.Entries.Any(e => e.Level == LogLevel.Info && e.Text != "" && !e.Text.StartsWith("Image")));
        var levels = studio.World.Log.Entries.Where(e => !e.Text.StartsWith("Image") && !e.Text.StartsWith("Song")).Select(e => e.Level).ToList();
        // Exactly one of each, in this order: a second try at the address or a repeated file read
        // would lengthen the list.
        Assert.Equal([LogLevel.Error, LogLevel.Info], levels);
        Assert.Same(shown, c.mainImage.Sprite);
        Assert.Empty(studio.Host.Calls);
    }

    [Fact]
    public void A_remote_picture_loads_from_its_address_and_keeps_the_former_scale_until_the_beat_driver_applies_it()
    {
        using var media = new MediaFiles();
        var png = File.ReadAllBytes(media.Png("remote.png", 1440, 800));
        // One PNG and a 404 for anything else; the server tries another port when some other process took the free one first.
        using var server = new LocalWebServer((context, _) => context.Request.Url!.AbsolutePath == "/picture.png"
            ? LocalWebServer.Send(context, 200, png)
            : LocalWebServer.Send(context, 404, []));
        using var studio = new Studio();
        var c = studio.Controller;
        c.SetImage(server.BaseUrl + "picture.png");
        studio.World.RunUntil(() => c.defaultImage != null);
        // The analyzer already has the new size, 720 / 1440 = 0.5, while the transform below still
        // has scale one. Setting the transform at load time would break that expectation.
        Assert.Equal(0.5f, c.analyzer.baseSize);
        Assert.Equal(0.5f, c.defaultImgScale);
        Assert.Equal(System.Numerics.Vector3.One, c.mainImage.Transform.LocalScale);
        Assert.Contains(studio.World.Log.Entries, e => e.Level == LogLevel.Error); // the local try failed first
    }

    [Fact]
    public void A_song_that_cannot_be_decoded_or_read_leaves_the_working_song_playing()
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;
        c.SetSong(media.Song("good.mp3", 1));
        studio.World.RunUntil(() => c.audioSource.IsPlaying);
        var (clip, length) = (c.audioSource.Clip, c.audioClipSize);

        foreach (var bad in new[] { media.Bytes("bad.mp3", "not audio at all"u8.ToArray()), "/no/such/song.mp3" })
        {
            // The log keeps growing over both rounds, so each round waits for more errors than it
            // began with; otherwise the second would pass on the first one's error.
            var errors = studio.World.Log.Entries.Count(e => e.Level == LogLevel.Error);
            c.SetSong(bad);
            studio.World.RunUntil(() => studio.World.Log.Entries.Count(e => e.Level == LogLevel.Error) > errors && !c.IsLoadingMedia);
            // The same clip object, not just an equal one: the working song must not be unloaded
            // and loaded again.
            Assert.Same(clip, c.audioSource.Clip);
            Assert.True(c.audioSource.IsPlaying);
            Assert.Equal(length, c.audioClipSize);
        }
    }

    [Fact]
    public void The_watermark_layer_ends_as_the_flag_says_whatever_the_load_did()
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;
        // With the flag off the layer still goes on while the watermark loads, and is switched off
        // once the load has ended.
        c.shouldShowWatermark = false;
        studio.Bridge.SetWatermark(media.Png("w.png", 200, 60));
        Assert.True(c.waterMarkPage.ActiveSelf);
        studio.World.RunUntil(() => c.watermarkImg.Sprite != null);
        studio.World.RunFrames(1);
        Assert.False(c.waterMarkPage.ActiveSelf);

        c.shouldShowWatermark = true;
        var sprite = c.watermarkImg.Sprite;
        // The opposite case: the load fails and the flag is on, so the layer must stay visible
        // with the former sprite and the former stored path.
        studio.Bridge.SetWatermark("/missing.png");
        studio.World.RunSeconds(0.5);
        Assert.True(c.waterMarkPage.ActiveSelf);
        Assert.Same(sprite, c.watermarkImg.Sprite);
        Assert.Equal(Path.Combine(media.Folder, "w.png"), studio.Prefs.GetString(TalkToAndroid.watermarkPathKey));
    }
}
