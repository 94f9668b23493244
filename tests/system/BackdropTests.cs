/*
 * Drives the backdrop through the bridge and reads the outcome from the controller's images, the
 * stored preference and the fake host's errors. A colour shows at once, a blur is awaited over
 * frames after a picture is set, and Bars hides the layer. The second test fills the preference
 * store first and expects a new Studio to pick the value up.
 */
using Velora.Platform.Prefs;
using Velora.Tests.Support;

namespace Velora.Tests.Composition;

[Collection(StudioCollection.Name)]
public class BackdropTests
{
    [Fact]
    public void A_backdrop_is_stored_and_shown_behind_the_picture_and_a_bad_one_is_reported_and_not_stored()
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;
        Assert.False(c.backdropImage.Object.ActiveSelf);

        studio.Bridge.SetBackdrop("#336699");
        Assert.True(c.backdropImage.Object.ActiveSelf);
        Assert.Equal(new Velora.Platform.Rendering.Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f), c.backdropImage.Color);
        // Size times scale must come to 7.2 by 12.8 units, which is 720 by 1280 pixels at 100 a
        // unit, to three decimals.
        Assert.Equal(7.2f, c.backdropImage.Sprite!.Size.X * c.backdropImage.Transform.LocalScale.X, 3);
        Assert.Equal(12.8f, c.backdropImage.Sprite!.Size.Y * c.backdropImage.Transform.LocalScale.Y, 3);
        Assert.True(c.backdropImage.SortingOrder < c.mainImage.SortingOrder);

        studio.Bridge.SetImage(media.Png("wide.png", 400, 300));
        studio.Bridge.SetBackdrop("Blur");
        // The colour may have left the layer active, so the wait also needs loading to have ended.
        studio.World.RunUntil(() => c.backdropImage.Object.ActiveSelf && !c.IsLoadingMedia);
        Assert.Equal(90, c.backdropImage.Sprite!.Texture.Width);
        Assert.Equal("Blur", studio.Prefs.GetString(TalkToAndroid.backdropKey));

        studio.Bridge.SetBackdrop("blurry");
        Assert.Contains("Backdrop Error 'blurry' is none of Bars, Blur or a colour #RRGGBB.", studio.Host.Errors);
        Assert.Equal("Blur", studio.Prefs.GetString(TalkToAndroid.backdropKey));

        studio.Bridge.SetBackdrop("Bars");
        Assert.False(c.backdropImage.Object.ActiveSelf);
    }

    [Fact]
    public void Every_start_shows_the_stored_backdrop()
    {
        var prefs = new MemoryPreferenceStore();
        // Stored before the Studio exists, since no bridge call follows that could set it.
        prefs.SetString(TalkToAndroid.backdropKey, "#FFFFFF");
        using var studio = new Studio(prefs: prefs);
        Assert.True(studio.Controller.backdropImage.Object.ActiveSelf);
    }
}
