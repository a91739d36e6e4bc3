using System.Numerics;

namespace Glenspire.Engine.Particles;

/// <summary>
/// The points of a ribbon that follows a moving object, on its own clock: a point is laid when the
/// head has moved at least the minimum vertex distance from the last one, and every point is
/// dropped <see cref="Lifetime"/> seconds after it was laid. Stepping with zero, negative or not
/// finite time lays no point and drops none.
/// </summary>
public sealed class TrailPath
{
    private readonly List<TrailPoint> _points = [];

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Points from oldest (tail) to newest (head).</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    /// <summary>Seconds this trail's clock has run.</summary>
    public double Now { get; private set; }

    public void Clear() => _points.Clear();

    /// <summary>Advances the clock by <paramref name="dt"/>, drops expired points and, when emitting, lays the head at <paramref name="head"/>.</summary>
    public void Step(float dt, Vector3 head, bool emitting)
    {
        // An endless step would leave the clock where no point could ever expire.
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }
        Now += dt;
        var expired = 0;
        while (expired < _points.Count && Now - _points[expired].Time >= Lifetime)
        {
            expired++;
        }
        _points.RemoveRange(0, expired);
        if (!emitting)
        {
            return;
        }
        var min = MathF.Max(MinVertexDistance, 0f);
        if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].Position, head) >= min * min)
        {
            _points.Add(new TrailPoint(head, Now));
        }
    }

    /// <summary>Age of point i as a share of the lifetime: 0 just laid, 1 about to vanish.</summary>
    public float Age01(int index) =>
        Lifetime <= 0f ? 1f : (float)Math.Clamp((Now - _points[index].Time) / Lifetime, 0.0, 1.0);
}
