using System.Numerics;
using Glenspire.Engine;

namespace Glenspire.Controls.Input;

/// <summary>
/// The player is touching: the touch table (<see cref="touchs"/>) follows the pointers and the current input module
/// (<see cref="currModule"/>) gives them their meaning. A down over a screen element is ignored. The fourth down of a
/// burst (each within <see cref="BurstGap"/> s of frame time of the one before) makes a <see cref="TouchMode"/>; after
/// <see cref="IdleTime"/> s of frame time without any pointer notification <see cref="AutoMode"/> takes over.
/// </summary>
public sealed class ControlMode : InputMode
{
    /// <summary>Seconds without a notification before the fall-back to <see cref="AutoMode"/>.</summary>
    public const float IdleTime = 15f;

    /// <summary>Seconds within which the next down continues a burst.</summary>
    public const float BurstGap = 0.6f;

    /// <summary>The down of a burst that switches to <see cref="TouchMode"/>.</summary>
    public const int BurstDowns = 4;

    private float _delay;
    private float _downDelay;
    private int _downCount;

    /// <summary>A control mode with a fresh <see cref="InputIdle"/>.</summary>
    public ControlMode()
    {
        _delay = IdleTime;
        InputModule.currMode = new InputIdle();
    }

    /// <summary>A control mode that handles this down first.</summary>
    public ControlMode(Vector2 point, int id)
        : this() => OnDown(point, id);

    /// <summary>Touch id to its last screen point (z 0 at the down); shared by every control mode and never cleared.</summary>
    public static Dictionary<int, Vector3> touchs => InputDispatch.Of.Touches;

    /// <summary>The current input module.</summary>
    public static InputModule? currModule
    {
        get => InputDispatch.Of.Module;
        set => InputDispatch.Of.Module = value;
    }

    public override void OnDown(Vector2 point, int id)
    {
        _delay = IdleTime;
        if (InputUtil.IsOverUI(point))
            return;
        touchs[id] = new Vector3(point, 0);
        InputUtil.TouchEffect(point);
        _downDelay = BurstGap;
        _downCount++;
        if (_downCount < BurstDowns)
            currModule?.Down(point, id);
        else
            PZInput.currMode = new TouchMode(point, id);
    }

    public override void OnDrag(Vector3 point, int id)
    {
        _delay = IdleTime;
        if (touchs.ContainsKey(id))
            touchs[id] = point;
    }

    public override void OnUp(Vector3 point, int id)
    {
        _delay = IdleTime;
        if (!touchs.ContainsKey(id))
            return;
        currModule?.Up(new Vector2(point.X, point.Y), id);
        touchs.Remove(id);
    }

    public override void Update()
    {
        float dt = GameRuntime.Current.Time.DeltaTime;
        _downDelay -= dt;
        _delay -= dt;
        if (_delay <= 0)
            PZInput.currMode = new AutoMode();
        if (_downDelay <= 0)
            _downCount = 0;
        currModule?.Update();
    }
}
