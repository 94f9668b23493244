using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora.Platform.Effects.Particles;

public enum ShapeKind { Point, Circle, Edge, Box, Cone }

/// <summary>
/// Which way a new particle starts moving. Normal: away from the shape (all around for a point, out from the
/// centre for a circle, within the cone's angle, up for an edge and a box). Up: the emitter's up axis.
/// Random: any direction.
/// </summary>
public enum EmitDirection { Normal, Up, Random }

/// <summary>Where on the emitter particles are born and which way they leave, in the emitter's own frame.</summary>
public sealed class ParticleShape
{
    public ShapeKind kind = ShapeKind.Point;

    /// <summary>Circle radius; for a cone, half the width of its base.</summary>
    public float radius = 1f;

    /// <summary>Circle only: born on the rim rather than anywhere inside.</summary>
    public bool edgeOnly;

    /// <summary>Edge: the length of the line along the emitter's x axis, centred.</summary>
    public float length = 1f;

    /// <summary>Box: width and height, centred.</summary>
    public float[] size = [1f, 1f];

    /// <summary>Cone: the largest tilt from up, in degrees, either side.</summary>
    public float angle = 25f;

    public EmitDirection direction = EmitDirection.Normal;

    internal (Vector2 Position, Vector2 Direction) Sample(RandomSource random)
    {
        Vector2 position, normal;
        switch (kind)
        {
            case ShapeKind.Circle:
            {
                var around = random.Range(0f, MathF.Tau);
                normal = new Vector2(MathF.Cos(around), MathF.Sin(around));
                // The square root spreads points evenly over the disc rather than crowding the centre.
                position = normal * (edgeOnly ? radius : radius * MathF.Sqrt(random.Value()));
                break;
            }
            case ShapeKind.Edge:
                position = new Vector2(random.Range(-length / 2, length / 2), 0);
                normal = Vector2.UnitY;
                break;
            case ShapeKind.Box:
                position = new Vector2(random.Range(-size[0] / 2, size[0] / 2), random.Range(-size[1] / 2, size[1] / 2));
                normal = Vector2.UnitY;
                break;
            case ShapeKind.Cone:
                position = new Vector2(random.Range(-radius, radius), 0);
                normal = Tilted(random.Range(-angle, angle));
                break;
            default:
                position = Vector2.Zero;
                normal = Tilted(random.Range(-180f, 180f));
                break;
        }
        return direction switch
        {
            EmitDirection.Up => (position, Vector2.UnitY),
            EmitDirection.Random => (position, Tilted(random.Range(-180f, 180f))),
            _ => (position, normal),
        };
    }

    /// <summary>Up, turned counterclockwise by <paramref name="degrees"/>.</summary>
    private static Vector2 Tilted(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
    }

    internal string? FindProblem()
    {
        if (radius < 0) return $"The shape's radius is {radius}; it cannot be negative.";
        if (length < 0) return $"The shape's length is {length}; it cannot be negative.";
        if (size is not [>= 0, >= 0]) return "The shape's size must be two numbers, width and height, neither negative.";
        if (angle is < 0 or > 180) return $"The cone angle is {angle}; it runs from 0 to 180 degrees.";
        return null;
    }
}
