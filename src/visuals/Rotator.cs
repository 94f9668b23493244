using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Spins its object about its own axes while the song plays.</summary>
public sealed class Rotator : Component, IFrameTick
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 rotationVector;

    public void FrameTick()
    {
        if (!SpectrumAnalyzer.isPlayingAudio) return;
        Transform.Rotate(rotationVector * Scene.Time.DeltaTime);
    }
}
