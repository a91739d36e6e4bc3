using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.Animation;

/// <summary>
/// Writes sampled clip values onto the transforms below an animated object. Targets are found by
/// path once per clip and kept; a path that names no object is skipped (logged once by the caller's
/// choice of <paramref name="onMissing"/>). Rotations are rebuilt from the Euler angles the target
/// had when first bound, with the animated axes replaced, so no Euler round trip creeps in.
/// </summary>
internal sealed class PoseWriter(GameObject root)
{
    private readonly Dictionary<string, Target?> _targets = new(StringComparer.Ordinal);
    private readonly List<Target> _touched = [];

    public void Apply(AnimationClip clip, double time, Action<string>? onMissing = null)
    {
        // The touched list is reused so that posing every frame allocates nothing.
        var t = clip.LocalTime(time);
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var target = Find(curve.Path, onMissing);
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
        _touched.Clear();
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

    private sealed class Target(Transform transform)
    {
        private readonly Vector3 _restEuler = transform.LocalEulerAngles;
        private Vector3 _position;
        private Vector3 _euler;
        private Vector3 _scale;
        private bool _rotated;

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
            if (_rotated)
            {
                Transform.LocalRotation = Rotations.FromEuler(_euler);
            }
        }
    }
}
