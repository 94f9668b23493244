/*
 * Checks where particles are born and how they move, read from the positions drawn in the latest
 * frame. Most tests turn the rate off and call Emit, so that the number and the time of births are
 * known. The expected positions follow from speed × time, the emitter's transform and the
 * simulation space. The last test compares whole runs of two worlds, which must agree exactly.
 */
using System.Numerics;
using Velora.Platform.Effects.Particles;

namespace Velora.Tests.Platform.Particles;

public sealed class ParticleMotionTests : IDisposable
{
    private readonly ParticleWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The rise is speed 1 × 0.5 s × playback speed, so 2 gives 1 unit and 0 freezes the particle
    /// where it was born.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    public void Playback_speed_scales_how_far_particles_go(float speed, float expectedRise)
    {
        var system = world.Add(s => { s.rateOverTime = 0; s.startSpeed = [1, 1]; s.shape.direction = EmitDirection.Up; });
        world.Start();
        system.Emit(1);
        system.PlaybackSpeed = speed;

        world.World.RunSeconds(0.5);

        var p = Assert.Single(world.DrawnPositions());
        Assert.Equal(0f, p.X, 1e-5f);
        Assert.Equal(expectedRise, p.Y, 1e-4f);
    }

    [Theory]
    [InlineData(0f, -5.5f, -4.9f)]  // half of g t², give or take the step
    [InlineData(2f, -3.1f, -2.6f)]  // drag bleeds speed away: about (g/k)(t − (1 − e^(−kt))/k) = 2.84
    public void Gravity_pulls_particles_and_drag_holds_them_back(float drag, float lowest, float highest)
    {
        // With the acceleration at 10, the fall after 1 s without drag is 10 / 2 = 5 units.
        var system = world.Add(s => { s.rateOverTime = 0; s.gravity = [0, -10]; s.drag = drag; });
        world.Start();
        system.Emit(1);

        world.World.RunSeconds(1);

        var p = Assert.Single(world.DrawnPositions());
        Assert.Equal(0f, p.X);
        Assert.InRange(p.Y, lowest, highest);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 3f)]
    public void World_space_particles_stay_put_when_the_emitter_moves_and_local_ones_follow(SimulationSpace space, float expectedX)
    {
        var system = world.Add(s => { s.rateOverTime = 0; s.simulationSpace = space; });
        world.Start();
        system.Emit(1);

        // The emitter moves after the birth, so the drawn x tells whether the position is kept in
        // the scene or relative to the emitter.
        system.Transform.LocalPosition = new Vector3(3, 0, 0);
        world.World.RunFrames(1);

        Assert.Equal(expectedX, Assert.Single(world.DrawnPositions()).X, 1e-5f);
    }

    [Fact]
    public void A_fast_stream_spreads_its_births_over_the_frame_instead_of_clumping()
    {
        world.Add(s => { s.rateOverTime = 300; s.startSpeed = [3, 3]; s.shape.direction = EmitDirection.Up; });
        world.Start();

        // At 300 births a second they are 1/300 s apart, and at speed 3 that makes 3 / 300 = 0.01
        // units. Births all placed at the start of the frame would share one height.
        world.World.RunFrames(1);

        // Ten births in a 1/30 s frame, each as far up as it has had time to travel: 0.01 units apart.
        var heights = world.DrawnPositions().Select(p => p.Y).Order().ToArray();
        Assert.Equal(10, heights.Length);
        for (var i = 1; i < heights.Length; i++) Assert.Equal(0.01f, heights[i] - heights[i - 1], 1e-4f);
    }

    [Fact]
    public void The_emitter_transform_places_and_turns_world_space_emission()
    {
        var system = world.Add(s =>
        {
            s.rateOverTime = 0;
            s.startSpeed = [1, 1];
            s.shape.kind = ShapeKind.Edge;
            // An edge of length 0 shrinks to a point, so the particle starts exactly at the
            // emitter's (2, 1). One second at speed 1 towards −x takes it to (1, 1).
            s.shape.length = 0;
            s.shape.direction = EmitDirection.Up;
        }, new Vector3(2, 1, 0));
        system.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        world.Start();
        system.Emit(1);

        world.World.RunSeconds(1);

        // Up turned a quarter counterclockwise is −x.
        var p = Assert.Single(world.DrawnPositions());
        Assert.Equal(1f, p.X, 1e-4f);
        Assert.Equal(1f, p.Y, 1e-4f);
    }

    [Fact]
    public void Shapes_place_new_particles_on_their_outline_or_inside_it()
    {
        // Sizes are full extents centred on the emitter: an edge of 4 reaches 2 to either side,
        // and a box of 2 by 1 reaches 1 and 0.5. A radius is measured from the centre.
        Assert.All(Born(s => { s.kind = ShapeKind.Circle; s.radius = 2; s.edgeOnly = true; }), p => Assert.Equal(2f, p.Length(), 1e-4f));
        var disc = Born(s => { s.kind = ShapeKind.Circle; s.radius = 2; });
        Assert.All(disc, p => Assert.True(p.Length() <= 2f));
        // Shows that the disc is filled; points on the outline alone would pass the check above.
        Assert.Contains(disc, p => p.Length() < 1f);
        Assert.All(Born(s => { s.kind = ShapeKind.Edge; s.length = 4; }), p => Assert.True(p.Y == 0 && MathF.Abs(p.X) <= 2));
        Assert.All(Born(s => { s.kind = ShapeKind.Box; s.size = [2, 1]; }), p => Assert.True(MathF.Abs(p.X) <= 1 && MathF.Abs(p.Y) <= 0.5f));
    }

    [Fact]
    public void A_cone_sends_particles_within_its_angle_of_up()
    {
        var system = world.Add(s =>
        {
            s.rateOverTime = 0;
            s.startSpeed = [1, 1];
            s.shape.kind = ShapeKind.Cone;
            // With no radius the particles all start at the origin, so their positions after a
            // second give their directions of flight.
            s.shape.radius = 0;
            s.shape.angle = 25;
        });
        world.Start();
        system.Emit(200);

        world.World.RunSeconds(1);

        // Atan2 with x first measures the angle from straight up, and the absolute value folds
        // left onto right: (−1, 1) gives 45 degrees.
        var tilts = world.DrawnPositions().Select(p => MathF.Atan2(MathF.Abs(p.X), p.Y) * 180 / MathF.PI).ToArray();
        Assert.All(tilts, t => Assert.True(t <= 25.01f, $"tilt {t}"));
        // Without this, a cone that sent everything straight up would pass.
        Assert.Contains(tilts, t => t > 20);
    }

    [Fact]
    public void Two_scenes_with_the_same_seed_move_their_particles_identically()
    {
        using var other = new ParticleWorld();
        // The worlds run one after the other, so a random generator shared between them would hand
        // the second one different numbers.
        var runs = new[] { world, other }.Select(w =>
        {
            w.Add(s =>
            {
                s.rateOverTime = 40;
                s.lifetime = [0.5f, 2f];
                s.startSpeed = [0.5f, 3f];
                s.startRotation = [0, 360];
                s.gravity = [0, -2];
                s.shape.kind = ShapeKind.Cone;
                s.bursts = [new ParticleBurst { time = 0.3f, count = 25 }];
            });
            w.Start();
            w.World.RunSeconds(2);
            return w.Renderer.SpriteDraws.Select(d => (d.World, d.Tint)).ToArray();
        }).ToArray();

        // Guards against two empty or uniform runs that would be equal for no good reason. Up to 2
        // × 40 births from the rate and 25 from the burst are possible, less those expired.
        Assert.True(runs[0].Length > 50);
        Assert.True(runs[0].Select(d => d.World.Translation).Distinct().Count() > 50);
        Assert.Equal(runs[0], runs[1]);
    }

    /// <summary>
    /// Emits 200 particles from the given shape in a world of its own, so that shapes do not mix in
    /// the draw list. One frame is needed to get them drawn, and the checks rely on the default
    /// start speed leaving them in place.
    /// </summary>
    private Vector2[] Born(Action<ParticleShape> shape)
    {
        using var fresh = new ParticleWorld();
        var system = fresh.Add(s => { s.rateOverTime = 0; shape(s.shape); });
        fresh.Start();
        system.Emit(200);
        fresh.World.RunFrames(1);
        return fresh.DrawnPositions();
    }
}
