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

    /// <summary>The flip's phase in turns at birth, and its rate in turns per second.</summary>
    public float FlipPhase;
    public float FlipsPerSecond;

    public float Size;
    public float Age;
    public float Lifetime;
    public Color Color;
}
