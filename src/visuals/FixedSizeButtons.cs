using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Keeps a control at a constant size on screen while the object it sits on is scaled, within limits.</summary>
public sealed class FixedSizeButtons : Component, IFrameTick
{
    /// <summary>The scaled object whose scale this control compensates.</summary>
    public SceneObject parent = null!;

    private const float Smallest = 0.75f;
    private const float Largest = 1.5f;

    public void FrameTick()
    {
        var p = parent.Transform.LocalScale;
        Transform.LocalScale = new Vector3(1 / p.X, 1 / p.Y, 1 / p.Z);
        // Only the x scale decides, and a limit sets all three axes alike.
        if (Transform.LocalScale.X < Smallest) Transform.LocalScale = new Vector3(Smallest);
        if (Transform.LocalScale.X > Largest) Transform.LocalScale = new Vector3(Largest);
    }
}
