using System.Numerics;

namespace Velora.Platform.Runtime;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Euler angles are in degrees,
/// applied z first, then x, then y; read back in 0 to under 360. The view axis is z, so a positive z angle
/// turns counterclockwise on screen.
/// </summary>
public sealed class Transform
{
    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent => Object.Parent?.Transform;

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>
    /// How this object lays out its direct children. With one (even the identity) the object is the stage of the
    /// objects below it: the places they stand for (particles in world space) are kept in its children's authored
    /// space and follow its placement. None: the children are as they are.
    /// </summary>
    public Placement? ChildPlacement { get; set; }

    /// <summary>
    /// Under its parent's placement, this object's shape stretches with the placement as its position does, rather
    /// than keeping its proportions: for what spans the rectangle (a line along an edge, a grid, a row of bars).
    /// </summary>
    public bool StretchesWithPlacement { get; set; }

    /// <summary>
    /// For an object at the top level: the stage that lays it out as one of its own children, though it stands
    /// outside it (a spawner's copy, which must not follow the spawner's motion but is sized and cut as the effect
    /// that threw it). Its position, turn and scale are then in the stage's children's space; none: world space.
    /// </summary>
    public Transform? LaidOutBy { get; set; }

    /// <summary>What this object stands in: its parent, or at the top level the stage that lays it out.</summary>
    private Transform? Frame => Parent ?? LaidOutBy;

    public int ChildCount => Object.Children.Count;
    public Transform GetChild(int index) => Object.Children[index].Transform;
    public IEnumerable<Transform> Children => Object.Children.Select(c => c.Transform);

    /// <summary>The direct child with this name, or none.</summary>
    public Transform? Find(string name) => Object.FindChild(name)?.Transform;

    /// <summary>Maps this object's local space into its parent's, as the parent places it (row vectors: v × M).</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (Frame?.ChildPlacement is not { } placement) return OwnMatrix;
            var resize = StretchesWithPlacement
                ? Matrix4x4.CreateScale(placement.Stretch.X, placement.Stretch.Y, 1)
                : Matrix4x4.CreateScale(placement.Size, placement.Size, 1);
            return Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * resize
                * Matrix4x4.CreateTranslation(placement.Place(LocalPosition));
        }
    }

    /// <summary>Maps this object's local space into world space (row vectors: v × M).</summary>
    public Matrix4x4 LocalToWorld => Frame is { } p ? LocalMatrix * p.LocalToWorld : LocalMatrix;

    /// <summary>The nearest object above this one that places its children, or none.</summary>
    public Transform? Stage
    {
        get
        {
            for (var p = Frame; p != null; p = p.Frame)
                if (p.ChildPlacement is not null) return p;
            return null;
        }
    }

    /// <summary>
    /// Maps this object's local space into its stage's children's authored space, no placement applied; without a
    /// stage, into world space.
    /// </summary>
    public Matrix4x4 ToStage
    {
        get
        {
            var m = OwnMatrix;
            for (var t = this; t.Frame is { } p && p.ChildPlacement is null; t = p) m *= p.OwnMatrix;
            return m;
        }
    }

    /// <summary>Maps the authored space of this object's stage's children into world space; identity without a stage.</summary>
    public Matrix4x4 StageToWorld => Stage is { ChildPlacement: { } placement } stage
        ? Matrix4x4.CreateScale(placement.Stretch.X, placement.Stretch.Y, 1) * Matrix4x4.CreateTranslation(placement.Offset.X, placement.Offset.Y, 0) * stage.LocalToWorld
        : Matrix4x4.Identity;

    /// <summary>In world space, the rectangle outside which the nearest placement above with a clip lets nothing of this object be drawn; none: no limit.</summary>
    public RectangleArea? ClipArea
    {
        get
        {
            for (var p = Frame; p != null; p = p.Frame)
                if (p.ChildPlacement?.Clip is { } clip) return clip.Through(p.LocalToWorld);
            return null;
        }
    }

    /// <summary>How much the placements above this object resize what it draws, all together.</summary>
    public float PlacementSize
    {
        get
        {
            var size = 1f;
            for (var t = this; t.Frame is { } p; t = p) size *= p.ChildPlacement?.Size ?? 1;
            return size;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Frame is not { } frame) { LocalPosition = value; return; }
            Matrix4x4.Invert(frame.LocalToWorld, out var inverse);
            var local = Vector3.Transform(value, inverse);
            LocalPosition = frame.ChildPlacement is { } placement ? placement.Unplace(local) : local;
        }
    }

    /// <summary>The world position this object would have at <paramref name="localPosition"/> in its parent, as it is placed now.</summary>
    public Vector3 PositionAt(Vector3 localPosition)
    {
        if (Frame is not { } p) return localPosition;
        var placed = p.ChildPlacement is { } placement ? placement.Place(localPosition) : localPosition;
        return Vector3.Transform(placed, p.LocalToWorld);
    }

    /// <summary>This object's own scale, turn and position, as if its parent placed nothing.</summary>
    private Matrix4x4 OwnMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Quaternion Rotation
    {
        get => Frame is { } p ? p.Rotation * LocalRotation : LocalRotation;
        set => LocalRotation = Frame is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(LocalRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 WorldEulerAngles
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>Turns by Euler angles about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(LocalRotation * EulerAngles.ToQuaternion(eulerDegrees));

    /// <summary>Turns about the object's own axis by an angle in degrees.</summary>
    public void Rotate(Vector3 axis, float degrees) =>
        LocalRotation = Quaternion.Normalize(LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f));

    /// <summary>A direction in this object's frame, expressed in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction, expressed in this object's frame (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 Right => TransformDirection(Vector3.UnitX);
    public Vector3 Up => TransformDirection(Vector3.UnitY);
    public Vector3 Forward => TransformDirection(Vector3.UnitZ);
}
