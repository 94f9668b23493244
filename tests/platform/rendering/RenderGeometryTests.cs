using System.Numerics;
using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Rendering;

public sealed class RenderGeometryTests
{
    [Theory]
    [InlineData(450, 800, 0, 0, 450, 800)]      // exactly 9:16
    [InlineData(600, 800, 75, 0, 450, 800)]     // too wide: bars left and right
    [InlineData(450, 1000, 0, 100, 450, 800)]   // too tall: bars top and bottom
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // landscape screen
    [InlineData(0, 800, 0, 0, 0, 0)]            // minimised
    public void Letterbox_is_the_largest_centred_9_by_16_rectangle(int w, int h, int x, int y, int vw, int vh) =>
        Assert.Equal(new RectI(x, y, vw, vh), Letterbox.Fit(w, h));

    [Fact]
    public void A_sprite_quad_has_its_size_in_units_around_its_pivot()
    {
        var texture = new Texture("sheet", 400, 200);
        // 100 × 50 px at 50 px per unit: 2 × 1 units, pivot at the bottom-left corner.
        var sprite = Sprite.Create(texture, new RectI(100, 50, 100, 50), Vector2.Zero, 50);
        var world = Matrix4x4.CreateTranslation(3, 4, 0);

        var quad = Quad.ForSprite(sprite, world);

        Assert.Equal(new Vector2(3, 4), quad.P0);
        Assert.Equal(new Vector2(5, 5), quad.P2);
        // Bottom-left corner samples the rectangle's bottom row (v grows down the image).
        Assert.Equal(new Vector2(0.25f, 0.5f), quad.Uv0);
        Assert.Equal(new Vector2(0.5f, 0.25f), quad.Uv2);
    }

    [Fact]
    public void A_sprite_quad_follows_rotation_and_scale_of_its_object()
    {
        var sprite = Sprite.Whole(new Texture("dot", 200, 100)); // 2 × 1 units, centred
        var world = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationZ(MathF.PI / 2);

        var quad = Quad.ForSprite(sprite, world);

        // Bottom-left (-2, -0.5) after scaling, turned 90° counterclockwise: (0.5, -2).
        AssertClose(new Vector2(0.5f, -2), quad.P0);
        AssertClose(new Vector2(-0.5f, 2), quad.P2);
    }

    [Fact]
    public void A_render_target_is_sampled_upside_down_so_it_shows_upright()
    {
        var target = new RenderTarget("view", 90, 160);
        var quad = Quad.Centred(new Vector2(720, 1280), Matrix4x4.Identity, target, new RectI(0, 0, 90, 160));

        // The canvas's top edge samples the target's last row in memory, which holds the picture's top.
        Assert.Equal(new Vector2(-360, 640), quad.P3);
        Assert.Equal(new Vector2(0, 1), quad.Uv3);
        Assert.Equal(new Vector2(1, 0), quad.Uv1);
    }

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
