/*
 * Draws one scene of two additive glows twice into the same target, first with the computed shader
 * and then with the default one, and compares the pixels read back. All drawing runs inside the
 * window fixture's callback, which hands back only the two byte arrays. The assertions then work
 * on those arrays outside it.
 */
using System.Numerics;
using Velora.Platform.Effects.Lights;
using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Rendering;

[Collection(RaylibWindowCollection.Name)]
public sealed class LightGlowShaderTests(RaylibWindowFixture window)
{
    private const int Width = 180, Height = 320;

    /// <summary>Two overlapping glows, large and small, drawn by the computed shader against the same read from the glow's texture.</summary>
    [WindowFact]
    public void The_computed_glow_looks_as_its_texture_does()
    {
        var (computed, textured) = window.Run(renderer =>
        {
            var world = new RenderingScene(renderer);
            var target = renderer.CreateRenderTarget("view", Width, Height);
            world.AddCamera(target, orthographicSize: 1.6f, background: new Color(0.05f, 0.05f, 0.1f));
            // Made into a list so that both draws restyle the same two sprites; a lazy query would
            // add new ones at each pass.
            var glows = new[] { (new Vector2(0, 0.3f), 1.2f), (new Vector2(0.4f, -0.6f), 0.3f) }.Select(g =>
            {
                var glow = world.AddSprite("glow", GlowSprite.For(renderer), g.Item1);
                glow.Transform.LocalScale = new Vector3(g.Item2, g.Item2, 1);
                glow.Color = new Color(1, 0.28f, 0.5f, 0.85f);
                return glow;
            }).ToList();
            world.Scene.Start();
            byte[] Draw(string shader)
            {
                foreach (var glow in glows) glow.Material = new Material(shader) { Blend = BlendMode.Additive };
                renderer.Render(world.Scene);
                var pixels = new byte[Width * Height * 4];
                renderer.ReadPixels(target, pixels);
                return pixels;
            }
            var result = (Draw(GlowSprite.Shader.Name), Draw(Material.DefaultShader));
            target.Dispose();
            return result;
        });

        // The background's red is only about 13 (0.05 × 255), so two pictures without glows cannot
        // pass as equal.
        Assert.Contains(computed.Where((_, i) => i % 4 == 0), red => red > 150);   // the glows were drawn
        // Bytes subtract as ints, so the difference cannot wrap; every channel, alpha included,
        // may differ by at most 2.
        Assert.InRange(computed.Zip(textured, (a, b) => Math.Abs(a - b)).Max(), 0, 2);
    }
}
