/*
 * Checks that effects are laid out on the rectangle the picture fills, not on the whole 7.2 × 12.8
 * view. A picture is loaded through the controller, frames run until it shows, and then the
 * children's world positions or the placement handed to the effects are compared with the expected
 * stretch. Width stays as authored; height shrinks with the picture.
 */
using System.Numerics;
using Velora.Tests.Support;

namespace Velora.Tests.Composition;

[Collection(StudioCollection.Name)]
public class EffectPlacementTests
{
    [Theory]
    [InlineData(300, 400, 9.6f)]    // 3:4, bars above and below
    [InlineData(1600, 900, 4.05f)]  // 16:9
    [InlineData(500, 500, 7.2f)]    // square
    [InlineData(360, 640, 12.8f)]   // 9:16: the whole view
    [InlineData(400, 1600, 12.8f)]  // taller than the view: cut to it
    public void Every_effect_is_laid_out_on_the_pictures_rectangle_once_the_picture_shows(int width, int height, float shownHeight)
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;
        c.SetImage(media.Png("p.png", width, height));
        studio.World.RunUntil(() => c.defaultImage != null);

        Assert.All(c.allEffects, effect =>
        {
            // Each child stands where its authored place on the 7.2 × 12.8 view falls on the picture's 7.2 × shown height.
            foreach (var child in effect.Transform.Children)
            {
                // For 1600 × 900 the shown height is 7.2 × 900 / 1600 = 4.05, so an authored Y of
                // 6.4 must land at 2.025. For 400 × 1600 the sum gives 28.8, which is cut to 12.8,
                // so nothing moves.
                var authored = child.LocalPosition;
                var expected = new Vector2(authored.X, authored.Y * shownHeight / 12.8f);
                Assert.True(Vector2.Distance(expected, new Vector2(child.Position.X, child.Position.Y)) < 1e-3f,
                    $"{effect.Object.Name}/{child.Object.Name} stands at {child.Position}, not {expected}");
            }
        });
    }

    [Fact]
    public void A_new_picture_of_another_shape_lays_the_effects_out_again()
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;
        c.SetImage(media.Png("wide.png", 1600, 900));
        // The wide picture's stretch is 4.05 / 12.8, about 0.32, so waiting for less than 0.5
        // proves that its layout was applied before the next picture is sent.
        studio.World.RunUntil(() => c.defaultImage != null && c.EffectPlacement.Stretch.Y < 0.5f);
        var first = c.defaultImage;

        c.SetImage(media.Png("tall.png", 360, 640));
        studio.World.RunUntil(() => c.defaultImage != first && !c.IsLoadingMedia);

        Assert.Equal(Vector2.One, c.EffectPlacement.Stretch);
        Assert.All(c.allEffects, e => Assert.Equal(c.EffectPlacement, e.Transform.ChildPlacement));
    }
}
