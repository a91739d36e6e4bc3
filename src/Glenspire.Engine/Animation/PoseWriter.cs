using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.Animation;

/// <summary>
/// Writes sampled clip values onto the transforms below an animated object. Targets are found by
/// path once per clip and kept; a path that names no object is skipped (logged once through the
/// writer's <c>onMissing</c>). Rotations are rebuilt from the Euler angles the target
/// had when first posed, with the animated axes replaced, so no Euler round trip creeps in. A pose asked again at the
/// clip and local time it was last written at, over transforms nothing has written since, is left as it is (a held
/// pose, a finished clip that does not loop): writing it again would give the same transforms.
/// A writer of a figure built from a model (<see cref="PoseWriter(GameObject, PoseRig, Transform[], Action{string}?)"/>)
/// takes its clips' targets from the model's <see cref="PoseRig"/> instead, bound once for all of the model's figures,
/// and the clip's values at a time from the rig's kept evaluation; once one of its parts is gone it finds its targets
/// by path as any writer does.
/// </summary>
internal sealed class PoseWriter
{
    private readonly GameObject _root;
    private readonly Action<string>? _onMissing;

    // A figure of a model: its transforms and their posing by rig slot, and the rig clip looked up last.
    private readonly PoseRig? _rig;
    private readonly Transform[]? _slots;
    private readonly Part[]? _parts;
    private RigClip? _rigClip;
    private bool _unrigged;

    // Targets found by path (made on first use).
    private Dictionary<string, Target?>? _targets;
    private Dictionary<AnimationClip, Bound[]>? _byClip;
    private List<Target> _touched = [];

    // What the last pose wrote: the rig clip of a rigged pose, else the targets it touched (the touched list of that
    // pose, swapped with it); and the clip and local time it was written at.
    private RigClip? _posedRig;
    private List<Target> _posed = [];
    private AnimationClip? _posedClip;
    private float _posedTime;

    public PoseWriter(GameObject root, Action<string>? onMissing = null)
    {
        _root = root;
        _onMissing = onMissing;
    }

    /// <summary>A writer of a figure built from a model: <paramref name="slots"/> are its transforms by rig slot.</summary>
    public PoseWriter(GameObject root, PoseRig rig, Transform[] slots, Action<string>? onMissing = null)
        : this(root, onMissing)
    {
        _rig = rig;
        _slots = slots;
        _parts = new Part[slots.Length];
    }

    /// <summary>The poses written (not left as they were) since this writer was made.</summary>
    public int Written { get; private set; }

    public void Apply(AnimationClip clip, double time)
    {
        var t = clip.LocalTime(time);
        if (ReferenceEquals(clip, _posedClip) && t == _posedTime && StillPosed())
        {
            return;
        }
        Written++;
        if (!(RigClipOf(clip) is { } rigged && ApplyRigged(rigged, t)))
        {
            ApplyFound(clip, t);
        }
        _posedClip = clip;
        _posedTime = t;
    }

    /// <summary>
    /// Hints for <see cref="Animator.PrefetchPose"/>: level 0 the transforms and posing by slot and the rig clip posed
    /// last, 1 the transforms that clip poses. A writer that finds its targets by path asks for nothing.
    /// </summary>
    public void Prefetch(int level)
    {
        if (_slots is not { } slots || _unrigged)
        {
            return;
        }
        if (level == 0)
        {
            CachePrefetch.Object(slots, 24 + (Math.Min(slots.Length, 16) * 8));
            CachePrefetch.Object(_parts, 24 + (Math.Min(slots.Length, 16) * System.Runtime.CompilerServices.Unsafe.SizeOf<Part>()));
            CachePrefetch.Object(_rigClip, 64);
            return;
        }
        if (_rigClip is not { } rigged)
        {
            return;
        }
        var touched = rigged.Touched;
        for (var k = 0; k < touched.Length && k < 16; k++)
        {
            if ((uint)touched[k] < (uint)slots.Length)
            {
                CachePrefetch.Object(slots[touched[k]], TransformBytes);
            }
        }
    }

    /// <summary>The bytes of a transform a pose reads and writes: its header up to its write count.</summary>
    private const int TransformBytes = 96;

    private RigClip? RigClipOf(AnimationClip clip)
    {
        if (_rig is null || _unrigged)
        {
            return null;
        }
        if (!ReferenceEquals(_rigClip?.Clip, clip))
        {
            _rigClip = _rig.Bind(clip);
        }
        return _rigClip;
    }

    /// <summary>Poses the figure's slots from the rig's values of the clip; false (nothing written) once a slot is gone.</summary>
    private bool ApplyRigged(RigClip rigged, float t)
    {
        var slots = _slots!;
        var parts = _parts!;
        var touched = rigged.Touched;
        foreach (var slot in touched)
        {
            if (slots[slot].ObjectDestroyed)
            {
                _unrigged = true;
                return false;
            }
        }
        var entry = rigged.Entry(t);
        var values = rigged.Values(entry);
        var properties = rigged.Properties;
        var curves = rigged.CurvesByTouched;
        var starts = rigged.TouchedCurveStarts;
        // Each slot in turn, begun, set from its own curves and committed: a slot's pose reads and writes only its
        // own transform, so this is what beginning them all, setting every curve and committing them all writes.
        for (var k = 0; k < touched.Length; k++)
        {
            var transform = slots[touched[k]];
            ref var part = ref parts[touched[k]];
            var pose = part.Begin(transform);
            for (var c = starts[k]; c < starts[k + 1]; c++)
            {
                var i = curves[c];
                pose.Set(properties[i], values[i]);
            }
            var rotation = pose.Rotated ? rigged.Rotation(entry, k, part.Rest, pose.Euler) : default;
            part.Commit(transform, in pose, rotation);
        }
        _posedRig = rigged;
        return true;
    }

    private void ApplyFound(AnimationClip clip, float t)
    {
        // The touched list is reused so that posing every frame allocates nothing.
        var curves = clip.Curves;
        var bound = BoundOf(clip);
        for (var i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            ref var entry = ref bound[i];
            if (!entry.Known || (entry.Target is { } held && held.Transform.ObjectDestroyed))
            {
                entry = new Bound(Find(curve.Path), true);
            }
            var target = entry.Target;
            if (target is null)
            {
                continue;
            }
            if (!target.Touched)
            {
                target.Begin();
                _touched.Add(target);
            }
            target.Set(curve.Property, curve.Curve.Evaluate(t));
        }
        foreach (var target in _touched)
        {
            target.Commit();
        }
        (_posed, _touched) = (_touched, _posed);
        _touched.Clear();
        _posedRig = null;
    }

    /// <summary>Whether every target of the last pose is there and holds what the pose wrote.</summary>
    private bool StillPosed()
    {
        if (_posedRig is { } rigged)
        {
            foreach (var slot in rigged.Touched)
            {
                var transform = _slots![slot];
                if (transform.ObjectDestroyed || !_parts![slot].Holds(transform))
                {
                    return false;
                }
            }
            return true;
        }
        foreach (var target in _posed)
        {
            if (!target.Holds())
            {
                return false;
            }
        }
        return true;
    }

    private Bound[] BoundOf(AnimationClip clip)
    {
        _byClip ??= [];
        if (!_byClip.TryGetValue(clip, out var bound))
        {
            bound = new Bound[clip.Curves.Count];
            _byClip[clip] = bound;
        }
        return bound;
    }

    private Target? Find(string path)
    {
        _targets ??= new(StringComparer.Ordinal);
        if (_targets.TryGetValue(path, out var cached) && (cached is null || !cached.Transform.ObjectDestroyed))
        {
            return cached;
        }
        var o = _root;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = o.FindChild(name);
            if (next is null)
            {
                _onMissing?.Invoke(path);
                _targets[path] = null;
                return null;
            }
            o = next;
        }
        var target = new Target(o.Transform, RestOf(o.Transform));
        _targets[path] = target;
        return target;
    }

    /// <summary>The rest angles of a transform: as a rigged pose first found it (or now, kept for the rigged poses), else its angles now.</summary>
    private Vector3 RestOf(Transform transform)
    {
        if (_slots is not null)
        {
            for (var s = 0; s < _slots.Length; s++)
            {
                if (ReferenceEquals(_slots[s], transform))
                {
                    // One rest for the transform, whichever way it is posed first.
                    ref var part = ref _parts![s];
                    if (!part.RestKnown)
                    {
                        part.Rest = transform.LocalEulerAngles;
                        part.RestKnown = true;
                    }
                    return part.Rest;
                }
            }
        }
        return transform.LocalEulerAngles;
    }

    /// <summary>A curve's target as last found (null: its path names no object); not known until first looked up.</summary>
    private readonly record struct Bound(Target? Target, bool Known);

    /// <summary>A target found by path.</summary>
    private sealed class Target(Transform transform, Vector3 rest)
    {
        private Part _part = new() { Rest = rest, RestKnown = true };
        private Posing _pose;

        public Transform Transform { get; } = transform;

        public bool Touched { get; private set; }

        public void Begin()
        {
            Touched = true;
            _pose = _part.Begin(Transform);
        }

        public void Set(TransformProperty property, float value) => _pose.Set(property, value);

        public void Commit()
        {
            Touched = false;
            _part.Commit(Transform, in _pose, _pose.Rotated ? Rotations.FromEuler(_pose.Euler) : default);
        }

        /// <summary>Whether the transform is there and still holds what the last commit wrote.</summary>
        public bool Holds() => !Transform.ObjectDestroyed && _part.Holds(Transform);
    }

    /// <summary>
    /// The values one pose puts together for a transform, from the transform and the clip's curves, before they are
    /// written (see <see cref="Part.Begin"/>).
    /// </summary>
    private struct Posing
    {
        public Vector3 Position;
        public Vector3 Euler;
        public Vector3 Scale;
        public bool Rotated;

        public void Set(TransformProperty property, float value)
        {
            switch (property)
            {
                case TransformProperty.PositionX: Position.X = value; break;
                case TransformProperty.PositionY: Position.Y = value; break;
                case TransformProperty.PositionZ: Position.Z = value; break;
                case TransformProperty.RotationX: Euler.X = value; Rotated = true; break;
                case TransformProperty.RotationY: Euler.Y = value; Rotated = true; break;
                case TransformProperty.RotationZ: Euler.Z = value; Rotated = true; break;
                case TransformProperty.ScaleX: Scale.X = value; break;
                case TransformProperty.ScaleY: Scale.Y = value; break;
                case TransformProperty.ScaleZ: Scale.Z = value; break;
            }
        }
    }

    /// <summary>
    /// The posing of one transform kept from pose to pose: its rest angles (as first posed) and the transform's count of
    /// writes once the last commit had written it (see <see cref="Transform.Writes"/>), by which it still holds that pose.
    /// </summary>
    private struct Part
    {
        public Vector3 Rest;
        public bool RestKnown;
        private bool _wrote;
        private int _wroteAt;

        /// <summary>A pose of the transform begun from what it holds: its position and scale, its rest angles.</summary>
        public Posing Begin(Transform transform)
        {
            if (!RestKnown)
            {
                Rest = transform.LocalEulerAngles;
                RestKnown = true;
            }
            return new Posing { Position = transform.LocalPosition, Scale = transform.LocalScale, Euler = Rest };
        }

        /// <summary>Writes the pose onto the transform; <paramref name="rotation"/> is the rotation of the pose's angles when it is rotated.</summary>
        public void Commit(Transform transform, in Posing pose, Quaternion rotation)
        {
            transform.LocalPosition = pose.Position;
            transform.LocalScale = pose.Scale;
            if (pose.Rotated)
            {
                transform.LocalRotation = rotation;
            }
            _wrote = true;
            _wroteAt = transform.Writes;
        }

        /// <summary>Whether nothing has written the transform since the last commit (a write of the same values counts as one).</summary>
        public readonly bool Holds(Transform transform) => _wrote && transform.Writes == _wroteAt;
    }
}
