using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Spins its object about its own axes while the scene's song plays.</summary>
public sealed class Rotator : Component, IFrameTick
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 rotationVector;

    /// <summary>The scene's beat driver, whose last fixed tick says whether the song plays; none: it never spins.</summary>
    private SpectrumAnalyzer? driver;

    protected override void Start() =>
        driver = Scene.AllObjects().Select(o => o.GetComponent<SpectrumAnalyzer>()).FirstOrDefault(a => a is not null);

    public void FrameTick()
    {
        if (driver is not { isPlayingAudio: true }) return;
        Transform.Rotate(rotationVector * Scene.Time.DeltaTime);
    }
}
