using System.Numerics;

namespace Glenspire.Engine.Input;

/// <summary>
/// A two-finger pinch made from the mouse, for screens without touch. Both gestures put the first finger
/// (<see cref="FirstId"/>) under the pointer and the second (<see cref="SecondId"/>) mirrored around a centre
/// <see cref="Spread"/> pixels left of it. Turning the wheel moves both apart (wheel up) or together by the factor
/// <see cref="WheelStep"/> per notch and lifts them once the wheel has rested <see cref="WheelRest"/> seconds; holding
/// Ctrl while pressing the primary button keeps the first finger under the pointer, so dragging away from the centre
/// spreads the fingers, until the button is released. The fingers go out as touches, so whatever reads touches pinches
/// unchanged.
/// </summary>
public sealed class SyntheticPinch
{
    /// <summary>The finger under (or right of) the pointer; the mouse's own pointer id.</summary>
    public const int FirstId = -1;

    /// <summary>The mirrored finger.</summary>
    public const int SecondId = -2;

    private Kind _kind;
    private Vector2 _centre;
    private float _half;
    private Vector2 _pointer;
    private float _rest;
    private bool _pointerWasHeld;

    private enum Kind
    {
        None,
        Wheel,
        Drag,
    }

    /// <summary>Pixels from the pinch centre to each finger when the fingers go down.</summary>
    public float Spread { get; set; } = 100f;

    /// <summary>Factor on the fingers' distance per wheel notch.</summary>
    public float WheelStep { get; set; } = 1.5f;

    /// <summary>Seconds without wheel movement before the wheel's fingers lift; longer than a burst of quick taps.</summary>
    public float WheelRest { get; set; } = 0.7f;

    /// <summary>Whether synthetic fingers are down.</summary>
    public bool Active => _kind != Kind.None;

    /// <summary>
    /// One frame: the pointer, the wheel movement, whether Ctrl and the primary button are held, and the unscaled frame
    /// time; the synthetic touches of the frame are added to <paramref name="touches"/>.
    /// </summary>
    public void Step(Vector2 pointer, float wheel, bool ctrl, bool primaryHeld, float deltaTime, List<TouchPoint> touches)
    {
        switch (_kind)
        {
            case Kind.None when primaryHeld && ctrl && !_pointerWasHeld:
                _kind = Kind.Drag;
                _pointer = pointer;
                _centre = pointer - new Vector2(Spread, 0);
                Emit(TouchPhase.Began, touches);
                break;
            case Kind.None when wheel != 0:
                _kind = Kind.Wheel;
                _centre = pointer - new Vector2(Spread, 0);
                _half = Spread;
                _rest = 0;
                Emit(TouchPhase.Began, touches);
                break;
            case Kind.Wheel when wheel != 0:
                _half = wheel > 0 ? _half * MathF.Pow(WheelStep, wheel) : _half / MathF.Pow(WheelStep, -wheel);
                _rest = 0;
                Emit(TouchPhase.Moved, touches);
                break;
            case Kind.Wheel:
                _rest += deltaTime;
                if (_rest >= WheelRest)
                {
                    Emit(TouchPhase.Ended, touches);
                    _kind = Kind.None;
                }
                break;
            case Kind.Drag when !primaryHeld:
                Emit(TouchPhase.Ended, touches);
                _kind = Kind.None;
                break;
            case Kind.Drag when pointer != _pointer:
                _pointer = pointer;
                Emit(TouchPhase.Moved, touches);
                break;
        }
        _pointerWasHeld = primaryHeld;
    }

    private void Emit(TouchPhase phase, List<TouchPoint> touches)
    {
        if (_kind == Kind.Wheel)
        {
            touches.Add(new TouchPoint(FirstId, phase, _centre + new Vector2(_half, 0)));
            touches.Add(new TouchPoint(SecondId, phase, _centre - new Vector2(_half, 0)));
        }
        else
        {
            touches.Add(new TouchPoint(FirstId, phase, _pointer));
            touches.Add(new TouchPoint(SecondId, phase, 2 * _centre - _pointer));
        }
    }
}
