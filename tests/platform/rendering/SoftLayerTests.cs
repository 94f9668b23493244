using System.Numerics;
using Velora.Platform.Effects;
using Velora.Platform.Effects.Particles;
using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Rendering;

/// <summary>Soft drawables drawn at a quarter of the resolution and laid over the target, against the same frame drawn straight.</summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class SoftLayerTests(RaylibWindowFixture window)
{
    private const int Width = 180, Height = 320;

    /// <summary>
    /// A striped picture, then big soft puffs (alpha or additive) over it, then a small opaque red square on top:
    /// the puffs go through the soft layer only when asked, and everything drawn after them stays on top, sharp.
    /// </summary>
    [WindowTheory]
    [InlineData(BlendMode.Alpha)]
    [InlineData(BlendMode.Additive)]
    public void Soft_particles_look_as_drawn_straight_and_what_follows_stays_on_top(BlendMode blend)
    {
        var (straight, soft) = window.Run(renderer =>
        {
            var world = new RenderingScene(renderer);
            var target = renderer.CreateRenderTarget("view", Width, Height);
            world.AddCamera(target, orthographicSize: 1.6f, background: new Color(0.1f, 0.1f, 0.1f));
            world.AddSprite("picture", Sprite.Create(Stripes(world), new RectI(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 8));
            var puffs = world.Scene.CreateObject("puffs").AddComponent<ParticleSystem>();
            puffs.sprite = Sprite.Create(Puff(world), new RectI(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64);
            puffs.settings = new ParticleSettings
            {
                rateOverTime = 20, maxParticles = 40, prewarmSeconds = 3, lifetime = [4, 4], startSpeed = [0.1f, 0.3f],
                startSize = [0.8f, 1.4f], startColorA = [0.9f, 0.9f, 1, 0.35f], startColorB = [1, 0.8f, 0.6f, 0.25f],
                shape = new ParticleShape { kind = ShapeKind.Circle, radius = 0.8f }, blend = blend, sortingOrder = 1,
            };
            world.AddSprite("on top", Sprite.Create(world.Solid("red", 4, 4, 255, 0, 0), new RectI(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 20),
                sortingOrder: 2);
            world.Scene.Start();

            renderer.Render(world.Scene);
            var straight = new byte[Width * Height * 4];
            renderer.ReadPixels(target, straight);
            puffs.settings.softLayer = true;
            renderer.Render(world.Scene);
            var soft = new byte[Width * Height * 4];
            renderer.ReadPixels(target, soft);
            target.Dispose();
            return (straight, soft);
        });

        Assert.NotEqual(straight, soft);   // the layer was used
        Assert.True(Psnr(straight, soft) >= 40, $"PSNR {Psnr(straight, soft):0.0} dB");
        Assert.Equal([255, 0, 0, 255], Pixel(soft, Width / 2, Height / 2));
        Assert.All(Enumerable.Range(0, Width * Height), i => Assert.Equal(255, soft[i * 4 + 3]));   // the target stays opaque
    }

    /// <summary>Black and white stripes two pixels wide: what shows through a puff must stay as sharp as it was.</summary>
    private static Texture Stripes(RenderingScene world)
    {
        var pixels = new byte[16 * 16 * 4];
        for (var i = 0; i < 16 * 16; i++)
        {
            var value = (byte)((i % 16) / 2 % 2 == 0 ? 230 : 20);
            (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]) = (value, value, value, 255);
        }
        return world.Renderer.CreateTexture("stripes", 16, 16, pixels);
    }

    /// <summary>A white disc whose alpha falls off smoothly from the middle.</summary>
    private static Texture Puff(RenderingScene world)
    {
        var pixels = new byte[64 * 64 * 4];
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) / 32;
                var i = (y * 64 + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (255, 255, 255, (byte)(255 * Math.Clamp(1 - d * d, 0, 1)));
            }
        return world.Renderer.CreateTexture("puff", 64, 64, pixels);
    }

    private static byte[] Pixel(byte[] rgba, int x, int y) => rgba.AsSpan((y * Width + x) * 4, 4).ToArray();

    private static double Psnr(byte[] a, byte[] b)
    {
        double squares = 0;
        var samples = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (i % 4 == 3) continue;
            squares += (a[i] - b[i]) * (a[i] - b[i]);
            samples++;
        }
        return squares == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255 / (squares / samples));
    }
}
