using Velora.Platform.Runtime;

namespace Velora.Platform.Effects;

/// <summary>Plays an object's animation; <see cref="Speed"/> scales how fast its time runs.</summary>
public sealed class Animator : Component
{
    public float Speed { get; set; } = 1f;
}
