using System.Numerics;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Controls.Input;

/// <summary>
/// A pinch with two fingers: once the two together have travelled <see cref="InputUtil.DragDistance"/> from where they
/// were when it began, every frame raises the session event "Pinch" with the move of the touch area's centre ("X",
/// "Y", "Z" 0) and "DeltaSize" = the old area's diagonal over the new one (below 1 when the fingers spread). Lifting one
/// finger pans on with the other; a third finger is ignored.
/// </summary>
public sealed class InputZoom : InputModule
{
    private readonly int _id1;
    private readonly int _id2;
    private readonly Vector3 _downPos1;
    private readonly Vector3 _downPos2;
    private Rect2 _old;
    private bool _startDrag;

    public InputZoom(int id1, int id2, bool startDrag)
        : base(id1, id2)
    {
        _id1 = id1;
        _id2 = id2;
        _downPos1 = PointOf(id1);
        _downPos2 = PointOf(id2);
        _startDrag = startDrag;
        _old = GetTouchArea();
    }

    /// <summary>The smallest rectangle around the x and y of the owned touches (from corners (10000, 10000) and (-10000, -10000)).</summary>
    public Rect2 GetTouchArea()
    {
        var min = new Vector2(10000, 10000);
        var max = new Vector2(-10000, -10000);
        foreach (var p in positions)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect2.FromMinMax(min, max);
    }

    protected override void OnUpdate()
    {
        if (!_startDrag)
        {
            float s = Vector3.Distance(PointOf(_id1), _downPos1) + Vector3.Distance(PointOf(_id2), _downPos2);
            if (s > InputUtil.DragDistance)
                _startDrag = true;
            else
                return;
        }
        var r = GetTouchArea();
        var move = r.Center - _old.Center;
        var context = KVEntity.Empty;
        context["X"] = move.X;
        context["Y"] = move.Y;
        context["Z"] = 0;
        // Two fingers on one point have no diagonal: that frame keeps the size rather than dividing by zero.
        double diagonal = Diagonal(r);
        context["DeltaSize"] = diagonal > 0 ? Diagonal(_old) / diagonal : 1.0;
        KVGame.SessionEvent(ControlKeys.Pinch, context);
        _old = r;
    }

    private static double Diagonal(Rect2 r) => Math.Sqrt((double)r.Width * r.Width + (double)r.Height * r.Height);

    protected override void OnNewDown(Vector2 point, int id)
    {
    }

    protected override void OnUp(Vector2 point, int id)
    {
        foreach (var other in ids)
        {
            if (other != id)
            {
                currMode = new InputMove(other);
                return;
            }
        }
    }
}
