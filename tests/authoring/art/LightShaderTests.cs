/*
 * Compares two renderings of the same light, one through the default shader and its texture, the
 * other through the material EffectArt gives for it. Both go through Draw, which differs only in
 * the material passed, so a difference in the pixels comes from the shader. The drawing runs
 * inside window.Run, and the byte arrays it returns are compared afterwards.
 */
using Velora.Authoring.Art;
using Velora.Platform.Rendering;
using Velora.Tests.Platform.Rendering;

namespace Velora.Tests.Authoring.Art;

/// <summary>The lights drawn by their own shaders must look as their textures do.</summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class LightShaderTests(RaylibWindowFixture window)
{
    [WindowTheory]
    [InlineData(ArtName.Glow)]
    [InlineData(ArtName.LightStreak)]
    [InlineData(ArtName.BokehDisc)]
    public void A_light_drawn_by_its_shader_matches_its_texture(ArtName name)
    {
        var layout = ArtCatalogue.Layout(name);
        var (width, height) = (2 * layout.Width, 2 * layout.Height);
        var (shader, fromTexture, fromShader) = window.Run(renderer =>
        {
            using var art = new EffectArt(renderer);
            var material = art.MaterialFor(name);
            return (material.Shader, Draw(renderer, art.Get(name), new Material(), width, height),
                Draw(renderer, art.Get(name), material, width, height));
        });

        // A shader that failed to compile would fall back to the texture and match trivially.
        Assert.NotEqual(Material.DefaultShader, shader);
        // No log entry may mention the shader's name, so a logged problem with it fails the test
        // even if the pictures agree.
        Assert.DoesNotContain(window.Log.Entries, e => e.Text.Contains(shader, StringComparison.Ordinal));
        var worst = 0;
        long total = 0;
        // Four bytes make a pixel, so this step compares red alone, which is enough for a light
        // added in white over black.
        for (var i = 0; i < fromTexture.Length; i += 4)
        {
            var difference = Math.Abs(fromTexture[i] - fromShader[i]);
            worst = Math.Max(worst, difference);
            total += difference;
        }
        Assert.True(worst <= 3, $"a pixel differs by {worst}");
        // The average is stricter than the limit on one pixel: a difference of 1 everywhere would
        // pass that limit of 3 but fail here.
        Assert.True(total / (double)(width * height) < 0.5, $"pixels differ by {total / (double)(width * height):F2} on average");
        // Two black pictures would also match, so something bright must have been drawn.
        Assert.True(fromShader.Max() > 200, "the light is drawn at all");
    }

    [Fact]
    public void Other_art_keeps_the_texture_shader() =>
        Assert.Equal(Material.DefaultShader, new EffectArt(new NullRenderer()).MaterialFor(ArtName.SoftDot).Shader);

    /// <summary>The sprite at twice its texture's size, filling the target, added white over black.</summary>
    private static byte[] Draw(RaylibRenderer renderer, Sprite sprite, Material material, int width, int height)
    {
        var world = new RenderingScene(renderer);
        using var target = renderer.CreateRenderTarget("light", width, height);
        // The orthographic size is half the visible height, so half the sprite's height makes it
        // fill the target from top to bottom; the width follows because the target keeps the
        // texture's proportions.
        world.AddCamera(target, orthographicSize: sprite.Size.Y / 2);
        var drawn = world.AddSprite("light", sprite);
        drawn.Material = material;
        // Set here for both materials, so that blending cannot account for a difference between
        // the pictures.
        drawn.Material.Blend = BlendMode.Additive;
        world.Scene.Start();
        renderer.Render(world.Scene);
        var pixels = new byte[width * height * 4];
        renderer.ReadPixels(target, pixels);
        return pixels;
    }
}
