/*
 * Checks that a layer of a running Studio lets go of the old texture when another takes its place.
 * Each Layer pairs a bridge command with a lookup of the texture that the command puts on screen,
 * so one theory serves them all. The test shows a file, runs the world until loading ends, keeps
 * the texture, shows a second file and then reads IsDisposed on both. The other test swaps a
 * blurred backdrop for something that is not blurred.
 */
using Velora.Platform.Rendering;
using Velora.Tests.Support;

namespace Velora.Tests.Composition;

/// <summary>A picture, watermark, frame, overlay or blurred backdrop that another replaces is released, not kept until the window closes.</summary>
[Collection(StudioCollection.Name)]
public class ReplacedPictureTests
{
    /// <summary>How a layer is given a file, and the texture it shows.</summary>
    public sealed record Layer(string Name, Action<Studio, string> Show, Func<UIManager, Texture?> Shown)
    {
        /// <summary>
        /// Makes a failure read "the first frame is still held" instead of printing the record with
        /// its delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Layer> Layers => new()
    {
        new Layer("picture", (s, path) => s.Bridge.SetImage(path), c => c.mainImage.Sprite?.Texture),
        new Layer("watermark", (s, path) => s.Bridge.SetWatermark(path), c => c.watermarkImg.Sprite?.Texture),
        new Layer("frame", (s, path) => s.Bridge.ShowFrame(path), c => c.genericFrame.GetComponent<SpriteRenderer>()!.Sprite?.Texture),
        new Layer("overlay", (s, path) => s.Bridge.ShowOverlay(path), c => c.genericOverlay.GetComponent<SpriteRenderer>()!.Sprite?.Texture),
        new Layer("blurred backdrop", (s, path) =>
        {
            s.Bridge.SetImage(path);
            s.Bridge.SetBackdrop("Blur");
        }, c => c.backdropImage.Object.ActiveSelf ? c.backdropImage.Sprite?.Texture : null),
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_replaced_picture_is_released_and_the_one_shown_is_kept(Layer layer)
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;
        var first = media.Png("first.png", 400, 300);
        var second = media.Png("second.png", 300, 400, SkiaSharp.SKColors.SteelBlue);

        layer.Show(studio, first);
        // 400 is the width of the first PNG. Waiting for a width keeps some other texture already
        // in the layer from being taken for the first.
        studio.World.RunUntil(() => !c.IsLoadingMedia && layer.Shown(c) is { Width: 400 or 90 });
        var replaced = layer.Shown(c)!;
        layer.Show(studio, second);
        studio.World.RunUntil(() => !c.IsLoadingMedia && layer.Shown(c) is { } now && now != replaced);

        Assert.True(replaced.IsDisposed, $"the first {layer} is still held");
        Assert.False(layer.Shown(c)!.IsDisposed);
    }

    [Theory]
    [InlineData("#336699")]
    [InlineData("Bars")]
    public void A_blurred_backdrop_is_released_when_a_colour_or_the_bars_take_its_place(string next)
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;
        studio.Bridge.SetImage(media.Png("wide.png", 400, 300));
        studio.Bridge.SetBackdrop("Blur");
        studio.World.RunUntil(() => c.backdropImage.Object.ActiveSelf && !c.IsLoadingMedia);
        var blurred = c.backdropImage.Sprite!.Texture;

        studio.Bridge.SetBackdrop(next);

        // No frame runs after the command, so the release has to happen within SetBackdrop itself.
        Assert.True(blurred.IsDisposed);
    }
}
