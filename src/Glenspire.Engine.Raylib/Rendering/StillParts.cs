using System.Numerics;
using Glenspire.Engine.Rendering;
using EngineMesh = Glenspire.Engine.Rendering.Mesh;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// The still placements (see <see cref="MeshRenderer.Static"/>) queued in a frame, and whether they and the view they
/// are drawn under are the same as in the frame before: only then can a picture of them be kept or put back. Meshes
/// compare by reference, everything else by value.
/// </summary>
public sealed class StillParts
{
    private readonly List<Placement> _queued = [];
    private readonly List<Placement> _last = [];
    private View _lastView;
    private bool _any;

    /// <summary>The placements queued since the last <see cref="SameAsLast"/>, in order.</summary>
    public IReadOnlyList<Placement> Queued => _queued;

    public void Add(EngineMesh mesh, Matrix4x4 localToWorld, LookTransform look, int sign) =>
        _queued.Add(new Placement(mesh, localToWorld, look, sign));

    /// <summary>
    /// Whether the queued placements under <paramref name="view"/> are those of the last call, in the same order;
    /// they then become the last ones. The queue is emptied by <see cref="Clear"/>.
    /// </summary>
    public bool SameAsLast(in View view)
    {
        var same = _any && view == _lastView && _queued.Count == _last.Count;
        for (var i = 0; same && i < _queued.Count; i++)
        {
            same = _queued[i].Equals(_last[i]);
        }
        _last.Clear();
        _last.AddRange(_queued);
        _lastView = view;
        _any = true;
        return same;
    }

    /// <summary>Empties the queue.</summary>
    public void Clear() => _queued.Clear();

    /// <summary>Forgets the queue and the last placements.</summary>
    public void Reset()
    {
        _queued.Clear();
        _last.Clear();
        _lastView = default;
        _any = false;
    }

    /// <summary>A still placement: a mesh, where it is, its look and the side it turns faces to.</summary>
    public readonly struct Placement(EngineMesh mesh, Matrix4x4 localToWorld, LookTransform look, int sign) : IEquatable<Placement>
    {
        public EngineMesh Mesh { get; } = mesh;
        public Matrix4x4 LocalToWorld { get; } = localToWorld;
        public LookTransform Look { get; } = look;
        public int Sign { get; } = sign;

        public bool Equals(Placement other) =>
            ReferenceEquals(Mesh, other.Mesh) && LocalToWorld == other.LocalToWorld && Look == other.Look && Sign == other.Sign;

        public override bool Equals(object? obj) => obj is Placement other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh), LocalToWorld, Look, Sign);
    }

    /// <summary>
    /// What a picture of the still placements depends on besides them: the matrices they are drawn under, the eye faces
    /// are left out for, the colour the window was cleared to (packed) and the window's size in pixels.
    /// </summary>
    public readonly record struct View(Matrix4x4 ViewProjection, (Vector3 Eye, Vector3 Forward, bool Orthographic)? Eye, uint Clear, int Width, int Height);
}
