using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.Animation;

/// <summary>
/// Writes sampled clip values onto the transforms below an animated object. Targets are found by
/// path once per clip and kept; a path that names no object is skipped (logged once by the caller's
/// choice of <paramref name="onMissing"/>). Rotations are rebuilt from the Euler angles the target
/// had when first bound, with the animated axes replaced, so no Euler round trip creeps in. A pose asked again at the
/// clip and local time it was last written at, over transforms that still hold what it wrote, is left as it is (a
/// held pose, a finished clip that does not loop): writing it again would give the same transforms.
/// </summary>
internal sealed class PoseWriter(GameObject root)
{
    private readonly Dictionary<string, Target?> _targets = new(StringComparer.Ordinal);
    private List<Target> _touched = [];

    // The targets the last pose wrote (the touched list of that pose, swapped with it), and the clip and local time
    // it was written at.
    private List<Target> _posed = [];
    private AnimationClip? _posedClip;
    private float _posedTime;

    /// <summary>The poses written (not left as they were) since this writer was made.</summary>
    public int Written { get; private set; }

    // Each clip's targets by curve, so a frame's posing asks no path of the table; an entry is looked up again
    // (through the table) when its object is gone.
    private readonly Dictionary<AnimationClip, Bound[]> _byClip = [];

    public void Apply(AnimationClip clip, double time, Action<string>? onMissing = null)
    {
        // The touched list is reused so that posing every frame allocates nothing.
        var t = clip.LocalTime(time);
        if (ReferenceEquals(clip, _posedClip) && t == _posedTime && StillPosed())
        {
            return;
        }
        Written++;
        var curves = clip.Curves;
        var bound = BoundOf(clip);
        for (var i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            ref var entry = ref bound[i];
            if (!entry.Known || (entry.Target is { } held && held.Transform.GameObject.IsDestroyed))
            {
                entry = new Bound(Find(curve.Path, onMissing), true);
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
        _posedClip = clip;
        _posedTime = t;
    }

    /// <summary>Whether every target of the last pose is there and holds what the pose wrote.</summary>
    private bool StillPosed()
    {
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
        if (!_byClip.TryGetValue(clip, out var bound))
        {
            bound = new Bound[clip.Curves.Count];
            _byClip[clip] = bound;
        }
        return bound;
    }

    private Target? Find(string path, Action<string>? onMissing)
    {
        if (_targets.TryGetValue(path, out var cached) && (cached is null || !cached.Transform.GameObject.IsDestroyed))
        {
            return cached;
        }
        var o = root;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = o.FindChild(name);
            if (next is null)
            {
                onMissing?.Invoke(path);
                _targets[path] = null;
                return null;
            }
            o = next;
        }
        var target = new Target(o.Transform);
        _targets[path] = target;
        return target;
    }

    /// <summary>A curve's target as last found (null: its path names no object); not known until first looked up.</summary>
    private readonly record struct Bound(Target? Target, bool Known);

    private sealed class Target(Transform transform)
    {
        private readonly Vector3 _restEuler = transform.LocalEulerAngles;
        private Vector3 _position;
        private Vector3 _euler;
        private Vector3 _scale;
        private bool _rotated;
        private Vector3 _wrotePosition;
        private Vector3 _wroteScale;
        private Quaternion _wroteRotation;
        private bool _wroteRotated;

        public Transform Transform { get; } = transform;

        public bool Touched { get; private set; }

        public void Begin()
        {
            Touched = true;
            _rotated = false;
            _position = Transform.LocalPosition;
            _scale = Transform.LocalScale;
            _euler = _restEuler;
        }

        public void Set(TransformProperty property, float value)
        {
            switch (property)
            {
                case TransformProperty.PositionX: _position.X = value; break;
                case TransformProperty.PositionY: _position.Y = value; break;
                case TransformProperty.PositionZ: _position.Z = value; break;
                case TransformProperty.RotationX: _euler.X = value; _rotated = true; break;
                case TransformProperty.RotationY: _euler.Y = value; _rotated = true; break;
                case TransformProperty.RotationZ: _euler.Z = value; _rotated = true; break;
                case TransformProperty.ScaleX: _scale.X = value; break;
                case TransformProperty.ScaleY: _scale.Y = value; break;
                case TransformProperty.ScaleZ: _scale.Z = value; break;
            }
        }

        public void Commit()
        {
            Touched = false;
            Transform.LocalPosition = _position;
            Transform.LocalScale = _scale;
            _wrotePosition = Transform.LocalPosition;
            _wroteScale = Transform.LocalScale;
            _wroteRotated = _rotated;
            if (_rotated)
            {
                Transform.LocalRotation = Rotations.FromEuler(_euler);
                _wroteRotation = Transform.LocalRotation;
            }
        }

        /// <summary>Whether the transform is there and still holds what the last commit wrote.</summary>
        public bool Holds() =>
            !Transform.GameObject.IsDestroyed && Transform.LocalPosition == _wrotePosition && Transform.LocalScale == _wroteScale
            && (!_wroteRotated || Transform.LocalRotation == _wroteRotation);
    }
}
