using System.Numerics;

namespace Glenspire.Controls.Input;

/// <summary>The player leaves the screen alone: any down makes a <see cref="ControlMode"/> with that down; drags and ups are dropped.</summary>
public sealed class AutoMode : InputMode
{
    public override void OnDown(Vector2 point, int id) => PZInput.currMode = new ControlMode(point, id);

    public override void OnDrag(Vector3 point, int id)
    {
    }

    public override void OnUp(Vector3 point, int id)
    {
    }

    public override void Update()
    {
    }
}
