using Velora.Platform.Runtime;

namespace Velora.Platform.Effects;

/// <summary>Emits and simulates particles; <see cref="PlaybackSpeed"/> scales its simulated time.</summary>
public sealed class ParticleSystem : Component
{
    public float PlaybackSpeed { get; set; } = 1f;
}
