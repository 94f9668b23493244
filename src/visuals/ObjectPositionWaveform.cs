/*
 * Awake stores where each object of the row stands relative to this one, and FrameTick eases each
 * towards that place plus its value's height along the axis. Adding this object's present position
 * every frame is what makes the row follow it.
 */
using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Moves each object of a row along an axis by its value of the waveform or band; the row travels with this object.</summary>
public sealed class ObjectPositionWaveform : WaveformDriver
{
    public Vector3 positionAxis = Vector3.UnitY;
    public List<Vector3> startingPositions = [];

    protected override void Awake()
    {
        var origin = Transform.Position;
        // These are offsets from this object, not world positions, so whatever rewrites them must
        // subtract the origin as FrameTick does.
        startingPositions = objects.Select(o => o.Transform.Position - origin).ToList();
        TakeRest();
    }

    public override void FrameTick()
    {
        var count = Math.Min(objects.Count, startingPositions.Count);
        if (count == 0) return;
        var origin = Transform.Position;
        if (LayoutMoved())
            for (var i = 0; i < startingPositions.Count; i++) startingPositions[i] = RestPosition(i) - origin;
        var heights = ReadValues();
        if (heights.IsEmpty) return;
        var t = Easing;
        for (var i = 0; i < count; i++)
        {
            var item = objects[i].Transform;
            var direction = item.TransformDirection(positionAxis);
            item.Position = Eased(item.Position, origin + startingPositions[i] + heights[i] * maxHeight * direction, t);
        }
    }
}
