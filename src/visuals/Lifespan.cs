using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Destroys its object a number of seconds after it starts: what keeps spawned copies from piling up.</summary>
public sealed class Lifespan : Component, IFrameTick
{
    public float seconds = 2;

    private double endsAt;

    protected override void Start() => endsAt = Scene.Time.Now + seconds;

    public void FrameTick()
    {
        if (Scene.Time.Now >= endsAt) Scene.Destroy(Object);
    }
}
