using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Moves each object of a row along an axis by its value of the waveform or band; the row travels with this object.</summary>
public sealed class ObjectPositionWaveform : Component, IFrameTick
{
    public int audioSource;
    public FrequencyRange frequencyRange = FrequencyRange.Decibal;
    public float sensitivity = 2;
    public List<SceneObject> objects = [];
    public Vector3 positionAxis = Vector3.UnitY;
    public float maxHeight = 10;
    public float lerpSpeed = 1;
    public bool absoluteVal = true;
    public List<Vector3> startingPositions = [];

    private readonly WaveformValues values = new();

    protected override void Awake()
    {
        var origin = Transform.Position;
        startingPositions = objects.Select(o => o.Transform.Position - origin).ToList();
    }

    public void FrameTick()
    {
        var count = Math.Min(objects.Count, startingPositions.Count);
        if (count == 0) return;
        var heights = values.Read(Scene, audioSource, frequencyRange, objects.Count, absoluteVal, sensitivity);
        if (heights.IsEmpty) return;
        var t = WaveformValues.Easing(Scene, lerpSpeed);
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var item = objects[i].Transform;
            var direction = item.TransformDirection(positionAxis);
            var target = origin + startingPositions[i] + heights[i] * maxHeight * direction;
            var current = item.Position;
            item.Position = current + (target - current) * t;
        }
    }
}
