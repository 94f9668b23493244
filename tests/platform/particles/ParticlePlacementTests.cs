using System.Numerics;
using Velora.Platform.Effects.Particles;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Tests.Platform.Particles;

/// <summary>
/// A particle system whose parent lays its children out on a picture of another shape: the space it fills and
/// the way its particles travel follow the picture, while each particle keeps its shape, only resized.
/// </summary>
public sealed class ParticlePlacementTests : IDisposable
{
    private readonly ParticleWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A 16:9 picture in the 9:16 view: the same width, less than a third of the height.</summary>
    private static readonly Placement OnWidePicture =
        Placement.Between(new RectangleArea(Vector2.Zero, new Vector2(7.2f, 12.8f)), new RectangleArea(new Vector2(0, 1), new Vector2(7.2f, 4.05f)));

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void A_box_emitter_over_the_whole_view_fills_the_picture_and_its_particles_rise_at_the_pictures_pace(SimulationSpace space)
    {
        var stage = world.World.Scene.CreateObject("stage");
        stage.Transform.ChildPlacement = OnWidePicture;
        var system = world.Add(s =>
        {
            s.simulationSpace = space;
            s.rateOverTime = 0;
            s.maxParticles = 200;
            s.startSize = [0.5f, 0.5f];
            s.shape = new ParticleShape { kind = ShapeKind.Box, size = [7.2f, 12.8f], direction = EmitDirection.Up };
        });
        system.Object.SetParent(stage);
        world.Start();
        system.Emit(200);
        world.World.RunFrames(1);
        var before = world.DrawnPositions();

        var stretch = OnWidePicture.Stretch;
        Assert.All(before, p =>
        {
            Assert.InRange(p.X, -3.6f - 1e-3f, 3.6f + 1e-3f);
            Assert.InRange(p.Y, 1 - 4.05f / 2 - 1e-3f, 1 + 4.05f / 2 + 1e-3f);
        });
        // The box is filled, not squeezed into a corner of it.
        Assert.True(before.Max(p => p.Y) - before.Min(p => p.Y) > 0.8f * 4.05f);
        Assert.All(world.Renderer.SpriteDraws, d =>
        {
            var quad = Quad.ForSprite(d.Sprite, d.World);
            Assert.Equal(0.5f * OnWidePicture.Size, Vector2.Distance(quad.P0, quad.P1), 3);
            Assert.Equal(0.5f * OnWidePicture.Size, Vector2.Distance(quad.P1, quad.P2), 3);
        });
    }

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void Particles_that_cross_the_view_in_a_second_cross_the_picture_in_a_second(SimulationSpace space)
    {
        var stage = world.World.Scene.CreateObject("stage");
        stage.Transform.ChildPlacement = OnWidePicture;
        var system = world.Add(s =>
        {
            s.simulationSpace = space;
            s.rateOverTime = 0;
            s.startSpeed = [12.8f, 12.8f];
            s.shape = new ParticleShape { kind = ShapeKind.Point, direction = EmitDirection.Up };
        }, new Vector3(0, -6.4f, 0));
        system.Object.SetParent(stage);
        world.Start();
        system.Emit(1);
        world.World.RunFrames(1);
        var start = Assert.Single(world.DrawnPositions());

        world.World.RunFrames(30);

        // A second at 30 frames a second: the view's height in the authored space, the picture's in the world.
        var end = Assert.Single(world.DrawnPositions());
        Assert.Equal(0, start.X, 3);
        Assert.Equal(4.05f, end.Y - start.Y, 2);
    }
}
