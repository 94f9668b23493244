using System.Numerics;
using Velora.Platform.Effects.Particles;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Platform.Effects;

/// <summary>
/// Emits, simulates and draws particles on the CPU. Every particle is one sprite draw with the system's sprite and
/// material, so a system is one batch. Random choices come from the scene's seeded source, so offline runs repeat.
/// </summary>
public sealed class ParticleSystem : Component, IFrameTick, IDrawable
{
    public ParticleSettings settings = new();

    /// <summary>The image of every particle; without one nothing is drawn, though the simulation runs.</summary>
    public Sprite? sprite;

    private ParticleSimulation simulation = new();

    /// <summary>Scales simulated time: 0 freezes the particles where they are, 2 runs them twice as fast.</summary>
    public float PlaybackSpeed { get; set; } = 1f;

    /// <summary>This system's own material; its blend follows <see cref="ParticleSettings.blend"/>, and its colour tints every particle.</summary>
    public Material Material { get; set; } = new();

    public int SortingOrder => settings.sortingOrder;

    public bool SoftLayer => settings.softLayer;

    /// <summary>Whether the system is emitting: from <see cref="Play"/> until <see cref="Stop"/> or the end of a cycle that does not loop.</summary>
    public bool IsPlaying => simulation.Emitting;

    public int ParticleCount => simulation.Count;

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already playing.</summary>
    public void Play()
    {
        if (!simulation.Emitting) simulation.Play();
    }

    /// <summary>Stops emitting; live particles see out their lives.</summary>
    public void Stop() => simulation.Stop();

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => simulation.Clear();

    /// <summary>Emits <paramref name="count"/> particles now (a beat's burst), playing or not, up to the cap.</summary>
    public void Emit(int count) => simulation.Emit(settings, count, CurrentFrame(), Scene.Services.Random);

    protected internal override void Start()
    {
        if (settings.FindProblem() is { } problem)
        {
            Scene.Log.Error($"Particle system on '{Object.Name}' is off: {problem}");
            Enabled = false;
            return;
        }
        if (!settings.playOnStart) return;
        simulation.Play();
        simulation.Advance(settings, settings.prewarmSeconds, CurrentFrame(), Scene.Services.Random);
    }

    public void FrameTick() =>
        simulation.Advance(settings, Scene.Time.DeltaTime * PlaybackSpeed, CurrentFrame(), Scene.Services.Random);

    public RectangleArea? ClipArea => Transform.ClipArea;

    public void Draw(IDrawContext context)
    {
        if (sprite is not { } image || simulation.Count == 0) return;
        Material.Blend = settings.blend;
        var local = settings.simulationSpace == SimulationSpace.Local;
        var emitter = Transform.LocalToWorld;
        // Where a particle stands is kept in its stage's authored space (or the emitter's own, for a local one) and
        // taken through the stage's placement, which may stretch it; what it looks like is only resized.
        var space = local ? Transform.ToStage * Transform.StageToWorld : Transform.StageToWorld;
        var z = local ? 0 : emitter.M43;
        var perUnit = (local ? 1f : Transform.PlacementSize) / MathF.Max(image.Size.X, image.Size.Y);
        var tint = Material.Color;
        foreach (ref readonly var p in simulation.Live)
        {
            var life = p.Age / p.Lifetime;
            var scale = p.Size * settings.sizeOverLifetime.Evaluate(life) * perUnit;
            var radians = settings.alignToVelocity
                ? MathF.Atan2(p.Velocity.Y, p.Velocity.X)
                : p.Rotation * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(radians);
            var facing = p.FlipsPerSecond == 0 ? 1 : MathF.Cos(MathF.Tau * (p.FlipPhase + p.FlipsPerSecond * p.Age));
            var width = scale * facing;
            // Scale (the width through the flip), then turn about z, then move: written out rather than multiplied,
            // as it runs for every particle.
            var world = new Matrix4x4(
                cos * width, sin * width, 0, 0,
                -sin * scale, cos * scale, 0, 0,
                0, 0, 1, 0,
                p.Position.X, p.Position.Y, z, 1);
            if (local) world *= emitter;
            var at = Vector2.Transform(p.Position, space);
            (world.M41, world.M42) = (at.X, at.Y);
            var color = Tint(p.Color, settings.colorOverLifetime.Evaluate(life));
            if (settings.flipGlint > 0 && p.FlipsPerSecond != 0) color = Glint(color, settings.flipGlint * Faced(facing));
            context.DrawSprite(image, world, tint == Color.White ? color : Tint(color, tint), Material);
        }
    }

    protected internal override void OnCloned()
    {
        settings = settings.Clone();
        Material = Material.Clone();
        simulation = new ParticleSimulation();
    }

    private EmitterFrame CurrentFrame()
    {
        var g = new Vector2(settings.gravity[0], settings.gravity[1]);
        if (settings.simulationSpace == SimulationSpace.World)
        {
            // World particles live in the stage's authored space, where gravity points as the stage is turned.
            var inStage = Transform.Stage?.InverseTransformDirection(new Vector3(g, 0)) ?? new Vector3(g, 0);
            return new EmitterFrame(Transform.ToStage, new Vector2(inStage.X, inStage.Y));
        }
        var local = Transform.InverseTransformDirection(new Vector3(g, 0));
        return new EmitterFrame(Matrix4x4.Identity, new Vector2(local.X, local.Y));
    }

    private static Color Tint(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>How squarely a flipping particle faces the picture: 1 face-on, falling steeply as it turns away, so the glint is a brief flash.</summary>
    private static float Faced(float facing)
    {
        var f = facing * facing;
        f *= f;
        return f * f;
    }

    /// <summary>The colour taken <paramref name="amount"/> of the way to white, its alpha kept.</summary>
    private static Color Glint(Color c, float amount) =>
        new(c.R + (1 - c.R) * amount, c.G + (1 - c.G) * amount, c.B + (1 - c.B) * amount, c.A);
}
