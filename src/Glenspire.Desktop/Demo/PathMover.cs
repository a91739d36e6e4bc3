using System.Numerics;
using Glenspire.Engine.Objects;

namespace Glenspire.Desktop.Demo;

/// <summary>Moves its object along a closed path of points at a constant speed (scaled time), facing where it goes.</summary>
public sealed class PathMover : Component
{
    private float _distance;

    public Vector3[] Points { get; set; } = [];

    /// <summary>Units per second.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>How far along the path the object starts, in units.</summary>
    public float StartDistance { get; set; }

    // Read at the first frame, not at creation, so a template's instance can set it after instantiating.
    protected override void OnFirstFrame()
    {
        _distance = StartDistance;
        Place();
    }

    protected override void OnFrame()
    {
        _distance += Speed * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        if (Points.Length < 2)
        {
            return;
        }
        var length = 0f;
        for (var i = 0; i < Points.Length; i++)
        {
            length += Vector3.Distance(Points[i], Points[(i + 1) % Points.Length]);
        }
        if (length <= 0f)
        {
            return;
        }
        var d = ((_distance % length) + length) % length;
        for (var i = 0; i < Points.Length; i++)
        {
            var a = Points[i];
            var b = Points[(i + 1) % Points.Length];
            var segment = Vector3.Distance(a, b);
            if (d <= segment && segment > 0f)
            {
                Transform.Position = Vector3.Lerp(a, b, d / segment);
                Transform.LookDirection(b - a);
                return;
            }
            d -= segment;
        }
    }
}
