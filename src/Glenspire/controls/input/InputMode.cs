using System.Numerics;

namespace Glenspire.Controls.Input;

/// <summary>What the pointers mean now: the base of <see cref="AutoMode"/>, <see cref="ControlMode"/> and <see cref="TouchMode"/>. Modes hold no shared state.</summary>
public abstract class InputMode
{
    /// <summary>A pointer went down at a screen point (pixels, origin lower left).</summary>
    public abstract void OnDown(Vector2 point, int id);

    /// <summary>A pointer that is down moved (or, for the mouse, is held).</summary>
    public abstract void OnDrag(Vector3 point, int id);

    /// <summary>A pointer went up.</summary>
    public abstract void OnUp(Vector3 point, int id);

    /// <summary>Once per frame, after the pointers.</summary>
    public abstract void Update();
}
