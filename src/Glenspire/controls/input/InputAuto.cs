using System.Numerics;

namespace Glenspire.Controls.Input;

/// <summary>A module that does nothing; nothing in the game makes one.</summary>
public sealed class InputAuto : InputModule
{
    protected override void OnNewDown(Vector2 point, int id)
    {
    }

    protected override void OnUp(Vector2 point, int id)
    {
    }

    protected override void OnUpdate()
    {
    }
}
