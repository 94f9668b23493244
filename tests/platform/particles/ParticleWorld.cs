using System.Numerics;
using Velora.Platform.Effects;
using Velora.Platform.Effects.Particles;
using Velora.Platform.Rendering;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Particles;

/// <summary>A scene on the 30 fps virtual clock with a camera over the null renderer, for particle systems.</summary>
internal sealed class ParticleWorld : IDisposable
{
    public ParticleWorld()
    {
        World = new TestWorld(renderer: Renderer);
        var camera = World.Scene.CreateObject("camera").AddComponent<Camera>();
        camera.TargetTexture = Renderer.CreateRenderTarget("view", 9, 16);
        Dot = Sprite.Whole(Renderer.CreateTexture("dot", 4, 4, new byte[4 * 4 * 4]));
    }

    public NullRenderer Renderer { get; } = new();
    public TestWorld World { get; }

    /// <summary>A 4×4 pixel sprite: 0.04 units at 100 pixels per unit.</summary>
    public Sprite Dot { get; }

    /// <summary>A system with long-lived particles that stand still unless the settings say otherwise.</summary>
    public ParticleSystem Add(Action<ParticleSettings> configure, Vector3 position = default)
    {
        var o = World.Scene.CreateObject("particles");
        o.Transform.LocalPosition = position;
        var system = o.AddComponent<ParticleSystem>();
        system.sprite = Dot;
        system.settings.lifetime = [100, 100];
        system.settings.duration = 100;
        system.settings.startSpeed = [0, 0];
        configure(system.settings);
        return system;
    }

    /// <summary>Starts the scene and runs its first frame (time 0, no time passes).</summary>
    public void Start()
    {
        World.Start();
        World.RunFrames(1);
    }

    /// <summary>Where each particle was drawn in the last frame.</summary>
    public Vector2[] DrawnPositions() => Renderer.SpriteDraws.Select(d => new Vector2(d.World.M41, d.World.M42)).ToArray();

    public void Dispose() => World.Dispose();
}
