namespace Velora.Platform.Effects.Particles;

/// <summary>A number of particles emitted at once at a time of the cycle, and again every interval if one is set.</summary>
public sealed class ParticleBurst
{
    public const float ShortestRepeat = 0.01f;

    /// <summary>Seconds into the cycle; a burst at or after the duration never fires.</summary>
    public float time;
    public int count = 10;

    /// <summary>Seconds between repeats within one cycle; 0 fires once a cycle.</summary>
    public float repeatInterval;
}
