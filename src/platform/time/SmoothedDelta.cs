namespace Velora.Platform.Time;

/// <summary>An exponentially smoothed frame time step, so one hitch does not jolt motion.</summary>
public sealed class SmoothedDelta(float weight = 0.2f)
{
    private float value = -1;

    public float Update(float delta)
    {
        value = value < 0 ? delta : value + (delta - value) * weight;
        return value;
    }
}
