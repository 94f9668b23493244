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
