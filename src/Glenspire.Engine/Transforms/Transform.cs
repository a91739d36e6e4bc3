using System.Numerics;
using System.Runtime.InteropServices;

namespace Glenspire.Engine.Transforms;

/// <summary>
/// Placement of a game object relative to its parent: local position, rotation and scale, with world
/// values derived through the parent chain (+X right, +Y up, +Z forward; see <see cref="Rotations"/>).
/// World points are exact; world scale is the product of local scales, so under a rotated, non-uniformly scaled
/// parent <see cref="LossyScale"/> is an approximation.
/// </summary>
/// <remarks>
/// The fields are laid out by hand: what a world read and a move read and write (the parent, the local position, the
/// count of writes, the rotation) first, in 40 bytes, then the scale, so that a unit's move reaches one or two lines of
/// memory of its transform, where the runtime's own order (the references first, the structs last) put the parent and
/// the position in two lines; what the placing of an object reads after them.
/// </remarks>
[StructLayout(LayoutKind.Explicit)]
public sealed class Transform
{
    [FieldOffset(56)]
    private readonly ITransformNode _node;
    [FieldOffset(24)]
    private Quaternion _localRotation = Quaternion.Identity;
    // Kept here by the node at every move, so a world read walks transforms only (read for every unit by every target search).
    [FieldOffset(0)]
    private Transform? _parent;

    internal Transform(ITransformNode node) => _node = node;

    public Transform? Parent => _parent;

    /// <summary>Called by the node whenever it moves under another node (null: to the roots).</summary>
    internal void ParentChanged(Transform? parent) => _parent = parent;

    /// <summary>Whether the object this transform places is destroyed (<see cref="Objects.GameObject.IsDestroyed"/>), read without the object.</summary>
    [field: FieldOffset(52)]
    internal bool ObjectDestroyed { get; set; }

    /// <summary>What this transform places.</summary>
    internal ITransformNode Node => _node;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Writes++;
        }
    }

    [FieldOffset(8)]
    private Vector3 _localPosition;

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Writes++;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Writes++;
        }
    }

    [FieldOffset(40)]
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Counts the writes of the local position, rotation and scale (whatever was written): while it stays, the three
    /// hold what they held.
    /// </summary>
    [field: FieldOffset(20)]
    internal int Writes { get; private set; }

    /// <summary>Screen-space rectangle data for UI objects; null until <see cref="EnsureRect"/> or <see cref="SetRect"/>.</summary>
    [field: FieldOffset(64)]
    public UIRect? Rect { get; private set; }

    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? Quaternion.Normalize(p.Rotation * _localRotation) : _localRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>World scale; setting it divides by the parent's world scale (a zero parent axis leaves that axis at 0).</summary>
    public Vector3 LossyScale
    {
        get => Parent is { } p ? p.LossyScale * LocalScale : LocalScale;
        set
        {
            var parent = Parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(value.X, parent.X), Divide(value.Y, parent.Y), Divide(value.Z, parent.Z));
        }
    }

    /// <summary>World rotation in Euler degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object so its forward points along <paramref name="direction"/> (world), keeping up near world up.</summary>
    public void LookDirection(Vector3 direction) => LookDirection(direction, Vector3.UnitY);

    public void LookDirection(Vector3 direction, Vector3 up)
    {
        if (direction.LengthSquared() >= 1e-12f)
        {
            Rotation = Rotations.LookRotation(direction, up);
        }
    }

    /// <summary>Turns the object to face a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookDirection(worldPoint - Position);

    /// <summary>Rotates about an axis by degrees, the axis in the object's own or the world's frame.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (space == Space.Self)
        {
            LocalRotation = _localRotation * turn;
        }
        else
        {
            Rotation = turn * Rotation;
        }
    }

    /// <summary>Rotates about the world's vertical axis.</summary>
    public void RotateAroundUp(float degrees) => Rotate(Vector3.UnitY, degrees, Space.World);

    /// <summary>Moves by a delta given in the object's own axes (the default) or the world's.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? Vector3.Transform(delta, Rotation) : delta;

    public void SetParent(Transform? parent, bool keepWorldPlacement = true) =>
        _node.SetParent(parent?._node, keepWorldPlacement);

    /// <summary>
    /// A point in this object's local space to world space, through each level's scale, rotation and position in
    /// turn, so it stays exact under a rotated child of a non-uniformly scaled parent.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var inParent = LocalPosition + Vector3.Transform(local * LocalScale, _localRotation);
        return Parent is { } p ? p.TransformPoint(inParent) : inParent;
    }

    /// <summary>A world point to this object's local space (a zero scale axis gives 0 on that axis).</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is { } p ? p.InverseTransformPoint(world) : world;
        var local = Vector3.Transform(inParent - LocalPosition, Quaternion.Inverse(_localRotation));
        var scale = LocalScale;
        return new Vector3(Divide(local.X, scale.X), Divide(local.Y, scale.Y), Divide(local.Z, scale.Z));
    }

    /// <summary>A direction in local space to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>The UI rectangle of this object, created with default values the first time.</summary>
    public UIRect EnsureRect() => Rect ??= new UIRect();

    /// <summary>Replaces the UI rectangle, e.g. with a derived type that carries more layout data.</summary>
    public void SetRect(UIRect? rect) => Rect = rect;

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
