using System.Numerics;
using Velora.Platform.Rendering;

namespace Velora.Platform.Effects.Particles;

/// <summary>One live particle, in the system's simulation space.</summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>Degrees counterclockwise, and degrees per second.</summary>
    public float Rotation;
    public float AngularVelocity;

    public float Size;
    public float Age;
    public float Lifetime;
    public Color Color;
}

/// <summary>
/// Where the emitter stands for one advance: how shape coordinates map into the simulation space (the emitter's
/// world matrix for world space, identity for local) and gravity expressed in that space.
/// </summary>
internal readonly record struct EmitterFrame(Matrix4x4 ShapeToSimulation, Vector2 Gravity);
