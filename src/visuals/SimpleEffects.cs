using Velora.Platform.Effects;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Sits on an effect's root: the particle systems and animators whose speed follows the music.</summary>
public sealed class SimpleEffects : Component
{
    public List<ParticleSystem> particles = [];
    public List<Animator> beatAnimationObj = [];
}
