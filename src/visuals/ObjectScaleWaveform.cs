using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// Stretches each object of a row along an axis by its value of the waveform or band, moving it by half its
/// growth so an object of unit height with its pivot at its centre keeps its bottom edge in place.
/// </summary>
public sealed class ObjectScaleWaveform : WaveformDriver
{
    public Vector3 scaleAxis = Vector3.UnitY;
    public List<Vector3> startingScales = [];
    public List<Vector3> startingPositions = [];

    protected override void Awake()
    {
        startingScales = objects.Select(o => o.Transform.LocalScale).ToList();
        startingPositions = objects.Select(o => o.Transform.Position).ToList();
        TakeRest();
    }

    public override void FrameTick()
    {
        var count = Math.Min(objects.Count, startingScales.Count);
        if (count == 0) return;
        if (LayoutMoved())
            for (var i = 0; i < startingPositions.Count; i++) startingPositions[i] = RestPosition(i);
        var heights = ReadValues();
        if (heights.IsEmpty) return;
        var t = Easing;
        var axis = Transform.InverseTransformDirection(scaleAxis);
        for (var i = 0; i < count; i++)
        {
            var item = objects[i].Transform;
            item.LocalScale = Eased(item.LocalScale, startingScales[i] + heights[i] * maxHeight * axis, t);
            // The position follows the growth of the y scale whatever the axis: an axis without y grows about the centre.
            var growth = (item.LocalScale - startingScales[i]).Y;
            item.Position = startingPositions[i] + growth * item.TransformDirection(scaleAxis) * 0.5f;
        }
    }
}
