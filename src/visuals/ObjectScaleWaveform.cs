using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// Stretches each object of a row along an axis by its value of the waveform or band, moving it by half its
/// growth so an object of unit height with its pivot at its centre keeps its bottom edge in place.
/// </summary>
public sealed class ObjectScaleWaveform : Component, IFrameTick
{
    public int audioSource;
    public FrequencyRange frequencyRange = FrequencyRange.Decibal;
    public float sensitivity = 2;
    public List<SceneObject> objects = [];
    public Vector3 scaleAxis = Vector3.UnitY;
    public float maxHeight = 10;
    public float lerpSpeed = 1;
    public bool absoluteVal = true;
    public List<Vector3> startingScales = [];
    public List<Vector3> startingPositions = [];

    private readonly WaveformValues values = new();

    protected override void Awake()
    {
        startingScales = objects.Select(o => o.Transform.LocalScale).ToList();
        startingPositions = objects.Select(o => o.Transform.Position).ToList();
    }

    public void FrameTick()
    {
        var count = Math.Min(objects.Count, startingScales.Count);
        if (count == 0) return;
        var heights = values.Read(Scene, audioSource, frequencyRange, objects.Count, absoluteVal, sensitivity);
        if (heights.IsEmpty) return;
        var t = WaveformValues.Easing(Scene, lerpSpeed);
        var axis = Transform.InverseTransformDirection(scaleAxis);
        for (var i = 0; i < count; i++)
        {
            var item = objects[i].Transform;
            var target = startingScales[i] + heights[i] * maxHeight * axis;
            var current = item.LocalScale;
            item.LocalScale = current + (target - current) * t;
            var growth = (item.LocalScale - startingScales[i]).Y;
            item.Position = startingPositions[i] + growth * item.TransformDirection(scaleAxis) * 0.5f;
        }
    }
}
