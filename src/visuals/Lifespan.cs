using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Destroys its object a number of seconds after its first tick: what keeps spawned copies from piling up.</summary>
public sealed class Lifespan : Component, IFrameTick
{
    public float seconds = 2;

    private double? endsAt;

    public void FrameTick()
    {
        endsAt ??= Scene.Time.Now + seconds;
        if (Scene.Time.Now >= endsAt) Scene.Destroy(Object);
    }

    // A copy's time starts when the copy first ticks, not when its template did.
    protected override void OnCloned() => endsAt = null;
}
