using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Play.Modes;

namespace Glenspire.Controls.Input;

/// <summary>
/// Rapid tapping: every down taps the world at once and shows the touch marker, except a down on a screen element
/// (which only keeps the mode); after <see cref="touchDelay"/> s of frame time without a down a fresh
/// <see cref="ControlMode"/> returns. Drags and ups are dropped and the touch table is left alone.
/// </summary>
public sealed class TouchMode : InputMode
{
    /// <summary>Seconds without a down before the return to <see cref="ControlMode"/>.</summary>
    public const float touchDelay = 0.15f;

    private float _delay;

    public TouchMode(Vector2 point, int id)
    {
        _delay = touchDelay;
        OnDown(point, id);
    }

    public override void OnDown(Vector2 point, int id)
    {
        _delay = touchDelay;
        // A press on a screen element is that element's: it must not also tap the battlefield behind it.
        if (InputUtil.IsOverUI(point))
            return;
        if (InputUtil.WorldPick(new Vector3(point, 0), Layers.Ground, Layers.Hero) is { } hit)
            InputUtil.Tap(hit.Point);
        InputUtil.TouchEffect(point);
    }

    public override void OnDrag(Vector3 point, int id)
    {
    }

    public override void OnUp(Vector3 point, int id)
    {
    }

    public override void Update()
    {
        _delay -= GameRuntime.Current.Time.DeltaTime;
        if (_delay <= 0)
            PZInput.currMode = new ControlMode();
    }
}
