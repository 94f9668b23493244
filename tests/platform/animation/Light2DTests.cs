/*
 * Checks what a Light2D puts on screen: a child object whose sprite carries the glow, tinted by
 * the light's colour and intensity and scaled by its range. One test changes the light and reads
 * the child after a frame; the other inspects the shared glow texture through the pixels
 * NullRenderer keeps.
 */
using System.Numerics;
using Velora.Platform.Effects;
using Velora.Platform.Effects.Lights;
using Velora.Platform.Rendering;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Animation;

public class Light2DTests
{
    [Theory]
    [InlineData(0f, 2f, 0f, 2f)]
    [InlineData(0.5f, 2f, 0.5f, 2f)]
    [InlineData(1f, 2f, 1f, 2f)]
    [InlineData(1f, 0.5f, 1f, 0.5f)]
    [InlineData(4f, 2f, 1f, 3f)]     // brighter than 1 widens by 1 + log2(4) / 4
    [InlineData(-1f, -1f, 0f, 0f)]
    public void Intensity_sets_the_glows_alpha_and_range_its_scale(float intensity, float range, float alpha, float scale)
    {
        using var world = new TestWorld();
        var lamp = world.Scene.CreateObject("lamp");
        lamp.Layer = 5;
        var light = lamp.AddComponent<Light2D>();
        light.color = new Color(1f, 0.8f, 0.2f);
        world.Start();
        // Changed after the start, so the frame that follows has to pick the new values up. For
        // intensity 4 and range 2, alpha stops at 1 and the scale is 2 × (1 + 2 / 4) = 3.
        light.intensity = intensity;
        light.range = range;
        world.RunFrames(1);

        var glow = Assert.Single(lamp.Children).GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Color(1f, 0.8f, 0.2f, alpha), glow.Color);
        Assert.Equal(new Vector3(scale, scale, 1f), glow.Transform.LocalScale);
        Assert.Equal(BlendMode.Additive, glow.Material.Blend);
        Assert.Equal(5, glow.Object.Layer);
        // The sprite is 2 units across, so at scale r the glow's edge is r from the light.
        Assert.Equal(new Vector2(2, 2), glow.Sprite!.Size);
    }

    [Fact]
    public void Lights_share_one_white_gaussian_glow_per_renderer()
    {
        using var world = new TestWorld();
        var lights = Enumerable.Range(0, 2).Select(i => world.Scene.CreateObject($"lamp {i}").AddComponent<Light2D>()).ToArray();
        world.Start();
        var textures = lights.Select(l => l.glow!.Sprite!.Texture).Distinct().ToArray();
        var pixels = NullRenderer.PixelsOf(Assert.Single(textures))!;

        // Pixels are four bytes each, row by row, with alpha in the last byte.
        byte AlphaAt(int x, int y) => pixels[(y * GlowSprite.Size + x) * 4 + 3];
        const int centre = GlowSprite.Size / 2;
        Assert.Equal(255, AlphaAt(centre, centre));
        Assert.Equal(0, AlphaAt(0, centre));
        Assert.Equal(0, AlphaAt(0, 0));
        var alongRadius = Enumerable.Range(centre, centre).Select(x => AlphaAt(x, centre)).ToArray();
        // Equal to its own descending sort means alpha never rises from the centre to the edge;
        // equal neighbours are allowed.
        Assert.Equal(alongRadius.OrderByDescending(a => a), alongRadius);
        // 255 × 0.607 is about 155, and the range leaves room on both sides.
        Assert.InRange(AlphaAt(centre + centre / 3, centre), 140, 170); // one sigma out: e^-1/2 of full
        Assert.All(Enumerable.Range(0, pixels.Length / 4), i => Assert.Equal(255, pixels[i * 4]));
    }
}
