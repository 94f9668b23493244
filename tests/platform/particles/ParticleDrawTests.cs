/*
 * Checks what a particle system hands to the renderer: one sprite draw per live particle, with the
 * right size, direction, tint and material, and no allocation once the stream is steady. The tests
 * configure a system through ParticleWorld.Add, start the world, emit by rate or by hand, run
 * frames and then inspect the draws of the last frame. Sizes and directions are read back from
 * each draw's world matrix, whose first two rows are the images of the sprite's x and y axes. The
 * allocation test drives the system itself instead, through RunFrames and CountingContext.
 */
using System.Numerics;
using Velora.Platform.Effects;
using Velora.Platform.Effects.Particles;
using Velora.Platform.Rendering;
using Velora.Platform.Time;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Particles;

public sealed class ParticleDrawTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene or draw list is
    /// shared between them.
    /// </summary>
    private readonly ParticleWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Each_live_particle_is_one_draw_of_the_systems_sprite_and_material()
    {
        var system = world.Add(s =>
        {
            s.rateOverTime = 20;
            s.startSize = [0.5f, 0.5f];
            s.blend = BlendMode.Additive;
            s.sortingOrder = 7;
        });
        world.Start();

        world.World.RunSeconds(1);

        var draws = world.Renderer.SpriteDraws;
        Assert.Equal(system.ParticleCount, draws.Count);
        Assert.True(draws.Count > 10);
        Assert.All(draws, d =>
        {
            Assert.Same(system, d.Drawable);
            Assert.Same(system.sprite, d.Sprite);
            Assert.Same(system.Material, d.Material);
            // The size is the particle's side in scene units, whatever the sprite's pixels.
            var quad = Quad.ForSprite(d.Sprite, d.World);
            // The dot is 0.04 units wide, so a side of 0.5 takes a scale of 12.5.
            Assert.Equal(0.5f, Vector2.Distance(quad.P0, quad.P1), 1e-4f);
        });
        Assert.Equal(BlendMode.Additive, system.Material.Blend);
        Assert.Equal(7, system.SortingOrder);
    }

    [Fact]
    public void Lifetime_curves_shape_size_and_colour()
    {
        var system = world.Add(s =>
        {
            s.rateOverTime = 0;
            s.lifetime = [2, 2];
            s.startSize = [1, 1];
            s.startColorA = s.startColorB = [1, 0.5f, 1, 1];
            // Keys are [age, value], with age running from 0 at birth to 1 at death; colour keys
            // are [age, r, g, b, a].
            s.sizeOverLifetime.keys = [[0, 1], [1, 0]];
            s.colorOverLifetime.keys = [[0, 1, 1, 1, 1], [1, 1, 1, 1, 0]];
        });
        world.Start();
        system.Emit(1);

        // Half a second of a two-second life is age 0.25, so both the size and the alpha curve
        // stand at 0.75. The start colour is multiplied in, which keeps green at 0.5.
        world.World.RunSeconds(0.5);

        var draw = Assert.Single(world.Renderer.SpriteDraws);
        var quad = Quad.ForSprite(draw.Sprite, draw.World);
        Assert.Equal(0.75f, Vector2.Distance(quad.P0, quad.P1), 1e-4f);
        Assert.Equal(new Color(1, 0.5f, 1, 0.75f), draw.Tint);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]       // rising
    [InlineData(90f, -1f, 0f)]     // flying left
    [InlineData(-135f, 1f, -1f)]   // falling to the right
    public void An_aligned_particle_points_its_x_axis_where_it_flies_as_trail_textures_do(float emitterTurn, float dx, float dy)
    {
        var system = world.Add(s =>
        {
            s.rateOverTime = 0;
            s.startSpeed = [2, 2];
            // Alignment has to override this rotation; if it were added, each direction would be
            // 40 degrees off.
            s.startRotation = [40, 40];
            s.alignToVelocity = true;
            s.shape.direction = EmitDirection.Up;
        });
        // Turning the emitter turns the direction of flight: up, (0, 1), becomes (−1, 0) at 90
        // degrees and points along (1, −1) at −135.
        system.Transform.LocalEulerAngles = new Vector3(0, 0, emitterTurn);
        world.Start();
        system.Emit(1);

        world.World.RunFrames(1);

        var draw = Assert.Single(world.Renderer.SpriteDraws);
        var along = Vector2.Normalize(new Vector2(draw.World.M11, draw.World.M12));
        var expected = Vector2.Normalize(new Vector2(dx, dy));
        Assert.True(Vector2.Distance(expected, along) < 1e-3f, $"points along {along}, flies along {expected}");
    }

    [Fact]
    public void A_flipping_flake_thins_to_an_edge_comes_back_mirrored_and_glints_face_on_once_a_turn()
    {
        var system = world.Add(s =>
        {
            s.rateOverTime = 0;
            s.lifetime = [10, 10];
            s.startSpeed = [0, 0];
            s.startSize = [1, 1];
            s.startColorA = s.startColorB = [1, 0, 0, 1];
            s.flipsPerSecond = [1, 1];
            s.flipGlint = 1;
        });
        world.Start();
        system.Emit(1);

        // A second at 30 frames a second is one whole flip, sampled from both ends.
        var frames = new List<(float Width, float Height, float Sign, Color Tint)>();
        // Both ends are included, giving 31 samples, so the first and the last are exactly one
        // turn apart.
        for (var f = 0; f <= 30; f++)
        {
            world.World.RunFrames(1);
            var draw = Assert.Single(world.Renderer.SpriteDraws);
            var across = new Vector2(draw.World.M11, draw.World.M12);
            var up = new Vector2(draw.World.M21, draw.World.M22);
            // Width and height are kept as lengths, so the sign of the x axis is what tells a
            // mirrored flake from an unmirrored one.
            frames.Add((across.Length(), up.Length(), MathF.Sign(across.X), draw.Tint));
        }
        var perUnit = frames[0].Height;

        // The flip narrows the flake across only; its height must not change.
        Assert.All(frames, f => Assert.Equal(perUnit, f.Height, 1e-5f));
        // Sampled every 12 degrees of the turn, the nearest to edge-on is at most 6 degrees off it.
        Assert.True(frames.Min(f => f.Width) < 0.15f * perUnit, "it never turned edge-on");
        // The same 6 degrees bound this side: cos 6° is 0.9945, just above the limit, while
        // edge-on sin 6° is 0.105, under 0.15.
        Assert.True(frames.Max(f => f.Width) > 0.99f * perUnit, "it never faced the picture squarely");
        Assert.Contains(frames, f => f.Sign < 0);
        Assert.Contains(frames, f => f.Sign > 0);
        Assert.Equal(frames[0].Width * frames[0].Sign, frames[^1].Width * frames[^1].Sign, 1e-3f);
        // Face-on it flashes towards white; turned away it keeps its own red.
        var faceOn = frames.MaxBy(f => f.Width);
        // A width below 0.7 means more than 45 degrees away from face-on, where the glint has to
        // be gone.
        var turned = frames.Where(f => f.Width < 0.7f * perUnit).ToList();
        Assert.True(faceOn.Tint.G > 0.8f, $"face-on it is {faceOn.Tint}");
        Assert.All(turned, f => Assert.True(f.Tint.G < 0.1f, $"turned away it is {f.Tint}"));
        // Red is already full in the start colour, so a flash towards white can only show in green
        // and blue.
        Assert.All(frames, f => Assert.Equal(1f, f.Tint.R, 1e-5f));
    }

    [Fact]
    public void Without_a_sprite_nothing_is_drawn_but_particles_still_live()
    {
        var system = world.Add(s => s.rateOverTime = 20);
        // Add assigns the dot sprite itself, so it has to be removed afterwards.
        system.sprite = null;
        world.Start();

        world.World.RunSeconds(1);

        Assert.Empty(world.Renderer.SpriteDraws);
        Assert.True(system.ParticleCount > 10);
    }

    [Fact]
    public void A_steady_stream_allocates_nothing_per_frame()
    {
        var system = world.Add(s =>
        {
            s.rateOverTime = 600;
            s.lifetime = [1, 2];
            s.startSpeed = [0.2f, 1];
            s.bursts = [new() { time = 0, count = 30, repeatInterval = 0.25f }];
            s.sizeOverLifetime.keys = [[0, 0], [0.2f, 1], [1, 0]];
            s.colorOverLifetime.keys = [[0, 1, 1, 1, 0], [0.5f, 1, 1, 1, 1], [1, 1, 1, 1, 0]];
            s.duration = 1;
        });
        // Starts the scene without running a frame, unlike ParticleWorld.Start, because RunFrames
        // below sets the time and ticks the system by hand.
        world.World.Start();
        var context = new CountingContext();

        // 120 frames at 60 a second are two seconds, the longest lifetime, so particles are
        // already dying as fast as they are born when measuring begins.
        RunFrames(system, context, 120);
        var allocated = SteadyAllocation.Bytes(() => RunFrames(system, context, 120));

        // Guards against measuring an empty system: 600 a second living 1.5 seconds on average
        // come to about 900 before the bursts.
        Assert.True(system.ParticleCount > 600);
        Assert.Equal(0, allocated);
    }

    private void RunFrames(ParticleSystem system, CountingContext context, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Each call counts time from 0 again, while the step stays at 1/60 second.
            world.World.Scene.Time = new FrameTime(i / 60.0, 1 / 60f, 1 / 60f, 0.02f, i);
            system.FrameTick();
            system.Draw(context);
        }
    }

    /// <summary>
    /// Takes the draws without storing them, so that no recorded list adds to the measured
    /// allocation.
    /// </summary>
    private sealed class CountingContext : IDrawContext
    {
        public long Draws;
        public void DrawSprite(Sprite sprite, in Matrix4x4 world, Color tint, Material material) => Draws++;
    }
}
