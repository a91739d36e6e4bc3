using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Controls.Input;

/// <summary>
/// A pan with one finger: once the finger is <see cref="InputUtil.DragDistance"/> from where it went down, every frame
/// raises the session event "Drag" with the move since the previous frame ("X", "Y", "Z" in pixels, "DeltaSize" 1).
/// A second finger makes it a pinch; lifting the finger ends it.
/// </summary>
public sealed class InputMove : InputModule
{
    private readonly Vector3 _initPos;
    private Vector3 _oldPos;
    private bool _startDrag;

    public InputMove(int id)
        : base(id)
    {
        _initPos = _oldPos = PointOf(id);
    }

    protected override void OnUpdate()
    {
        var p = position;
        if (Vector3.Distance(p, _initPos) > InputUtil.DragDistance)
            _startDrag = true;
        if (_startDrag)
        {
            var move = p - _oldPos;
            var context = KVEntity.Empty;
            context["X"] = move.X;
            context["Y"] = move.Y;
            context["Z"] = move.Z;
            context["DeltaSize"] = 1;
            KVGame.SessionEvent(ControlKeys.Drag, context);
        }
        _oldPos = p;
    }

    protected override void OnNewDown(Vector2 point, int id) => currMode = new InputZoom(touchIDs[0], id, _startDrag);

    protected override void OnUp(Vector2 point, int id) => currMode = new InputIdle();
}
