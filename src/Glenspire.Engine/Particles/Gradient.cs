using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Particles;

/// <summary>
/// Colour over a time 0..1 from up to <see cref="MaxKeys"/> colour keys and as many alpha keys.
/// In <see cref="GradientMode.Fixed"/> a time t reads the first key whose time is at or after t (the
/// last key past the end), so keys at 0.25, 0.5 and 1 split 0..1 into shares of a quarter, a quarter
/// and a half. Without keys it reads white; without alpha keys alpha is 1.
/// </summary>
public sealed class Gradient
{
    public const int MaxKeys = 8;

    private GradientColorKey[] _colorKeys = [];
    private GradientAlphaKey[] _alphaKeys = [];

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public IReadOnlyList<GradientColorKey> ColorKeys => _colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>Replaces the keys; each list is sorted by time and cut to its first <see cref="MaxKeys"/> entries.</summary>
    public void SetKeys(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        _colorKeys = colorKeys.Take(MaxKeys).OrderBy(k => k.Time).ToArray();
        _alphaKeys = alphaKeys.Take(MaxKeys).OrderBy(k => k.Time).ToArray();
    }

    public Color Evaluate(float time)
    {
        var rgb = EvaluateColor(time);
        return rgb with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colorKeys;
        if (keys.Length == 0)
        {
            return Color.White;
        }
        var i = FirstAtOrAfter(keys.Length, k => keys[k].Time, t);
        if (Mode == GradientMode.Fixed || i == 0 || i == keys.Length)
        {
            return keys[Math.Min(i, keys.Length - 1)].Color.WithAlpha(1f);
        }
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        return Color.Lerp(a.Color, b.Color, span <= 0f ? 1f : (t - a.Time) / span).WithAlpha(1f);
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (keys.Length == 0)
        {
            return 1f;
        }
        var i = FirstAtOrAfter(keys.Length, k => keys[k].Time, t);
        if (Mode == GradientMode.Fixed || i == 0 || i == keys.Length)
        {
            return keys[Math.Min(i, keys.Length - 1)].Alpha;
        }
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        return a.Alpha + (b.Alpha - a.Alpha) * (span <= 0f ? 1f : (t - a.Time) / span);
    }

    private static int FirstAtOrAfter(int count, Func<int, float> timeOf, float t)
    {
        for (var i = 0; i < count; i++)
        {
            if (timeOf(i) >= t)
            {
                return i;
            }
        }
        return count;
    }
}
