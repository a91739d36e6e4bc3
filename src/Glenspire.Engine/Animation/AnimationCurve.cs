namespace Glenspire.Engine.Animation;

/// <summary>
/// A value over time given by keys, blended linearly or smoothly (smoothstep) between neighbours.
/// Before the first key it holds the first value, after the last the last value; with no key it is 0.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(IEnumerable<Keyframe> keys, bool smooth = false)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
        Smooth = smooth;
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Ease in and out between keys instead of a straight line.</summary>
    public bool Smooth { get; }

    /// <summary>Time of the last key (0 without keys).</summary>
    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>A curve from 0 at time 0 to 1 at time 1.</summary>
    public static AnimationCurve Linear01() => new([new Keyframe(0f, 0f), new Keyframe(1f, 1f)]);

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }
        if (time >= _keys[^1].Time)
        {
            return _keys[^1].Value;
        }
        var hi = 1;
        while (_keys[hi].Time < time)
        {
            hi++;
        }
        var a = _keys[hi - 1];
        var b = _keys[hi];
        var span = b.Time - a.Time;
        var t = span <= 0f ? 1f : (time - a.Time) / span;
        if (Smooth)
        {
            t = t * t * (3f - 2f * t);
        }
        return a.Value + (b.Value - a.Value) * t;
    }
}
