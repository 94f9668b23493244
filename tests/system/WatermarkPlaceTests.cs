/*
 * Checks where the watermark stands and how large it is, both after a bridge command of the form
 * "corner size" and after a recording start that reads the two from the store. Positions are
 * compared with the authored one, so that is read before the command is sent. The picture must
 * have finished loading before its size or placement is read, which is why the tests run the world
 * until a sprite is there and loading is over.
 */
using System.Numerics;
using Velora.Platform.Prefs;
using Velora.Tests.Support;

namespace Velora.Tests.Composition;

[Collection(StudioCollection.Name)]
public class WatermarkPlaceTests
{
    /// <summary>A 120 × 60 watermark: 1.2 × 0.6 scene units at the authored scale.</summary>
    private static void LoadWatermark(Studio studio, MediaFiles media)
    {
        studio.Bridge.SetWatermark(media.Png("mark.png", 120, 60));
        studio.World.RunUntil(() => studio.Controller.watermarkImg.Sprite != null && !studio.Controller.IsLoadingMedia);
    }

    [Theory]
    [InlineData("BottomRight 1", 1, -1, 1)]
    [InlineData("TopLeft 1", -1, 1, 1)]
    [InlineData("TopRight 2", 1, 1, 2)]
    [InlineData("BottomLeft 0.5", -1, -1, 0.5)]
    public void A_corner_and_a_size_keep_the_authored_margins_and_are_stored(string place, int sx, int sy, float size)
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var watermark = studio.Controller.watermarkImg.Transform;
        // Read before anything is placed, as the later position is measured against it.
        var home = watermark.LocalPosition;
        LoadWatermark(studio, media);
        var half = studio.Controller.watermarkImg.Sprite!.Size / 2;

        studio.Bridge.SetWatermarkPlace(place);

        // The edge nearest the corner stays where the authored watermark's was, mirrored into that corner.
        var edge = new Vector2(MathF.Abs(home.X) + half.X, MathF.Abs(home.Y) + half.Y);
        // Growing the watermark moves its centre inwards so that the edge stays put. With a half
        // width of 0.6, size 2 gives a half width of 1.2, and the centre stands 0.6 nearer the
        // middle than at home.
        Assert.Equal(edge.X, MathF.Abs(watermark.LocalPosition.X) + half.X * size, 3);
        Assert.Equal(edge.Y, MathF.Abs(watermark.LocalPosition.Y) + half.Y * size, 3);
        Assert.Equal((sx, sy), (Math.Sign(watermark.LocalPosition.X), Math.Sign(watermark.LocalPosition.Y)));
        Assert.Equal(size, watermark.LocalScale.X, 3);
        Assert.Equal(place.Split(' ')[0], studio.Prefs.GetString(TalkToAndroid.watermarkCornerKey));
        Assert.Equal(StoredValues.FormatFloat(size), studio.Prefs.GetString(TalkToAndroid.watermarkSizeKey));
    }

    /// <summary>
    /// Covers an unknown corner, a missing size, a number in place of a corner name, a size that is
    /// no number, NaN, which float parsing accepts, and a corner in the wrong case.
    /// </summary>
    [Theory]
    [InlineData("Middle 1")]
    [InlineData("TopLeft")]
    [InlineData("2 1")]
    [InlineData("TopLeft big")]
    [InlineData("TopLeft NaN")]
    [InlineData("topleft 1")]
    public void A_place_that_is_no_corner_and_size_changes_nothing(string place)
    {
        using var studio = new Studio();
        var before = studio.Controller.watermarkImg.Transform.LocalPosition;

        // The text has to be refused before anything is moved or stored, as the checks below find
        // both untouched.
        Assert.Throws<FormatException>(() => studio.Bridge.SetWatermarkPlace(place));

        Assert.Equal(before, studio.Controller.watermarkImg.Transform.LocalPosition);
        Assert.Null(studio.Prefs.GetString(TalkToAndroid.watermarkCornerKey));
    }

    [Fact]
    public void A_recording_start_puts_the_watermark_where_the_store_says_and_a_size_out_of_range_is_held_to_it()
    {
        using var media = new MediaFiles();
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(TalkToAndroid.watermarkCornerKey, "TopLeft");
        prefs.SetString(TalkToAndroid.watermarkSizeKey, "40");
        // A real file, unlike a made-up path, so that a sprite loads and the placement can be
        // seen.
        prefs.SetString(TalkToAndroid.watermarkPathKey, media.Png("mark.png", 120, 60));
        using var studio = new Studio(new FakeHost(new Dictionary<string, string> { ["videoPath"] = Path.Combine(media.Folder, "out.mp4") }), prefs);
        studio.World.RunUntil(() => studio.Controller.watermarkImg.Sprite != null && !studio.Controller.IsLoadingMedia);
        studio.World.RunFrames(1);

        var watermark = studio.Controller.watermarkImg.Transform;
        Assert.Equal(WatermarkCorner.TopLeft, studio.Controller.WatermarkCorner);
        Assert.Equal(UIManager.LargestWatermark, studio.Controller.WatermarkSize);
        // Top left means a negative x and a positive y, measured from the middle.
        Assert.True(watermark.LocalPosition.X < 0 && watermark.LocalPosition.Y > 0, watermark.LocalPosition.ToString());
        Assert.Equal(UIManager.LargestWatermark, watermark.LocalScale.X, 3);
    }
}
