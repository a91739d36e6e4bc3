using System.Numerics;
using Glenspire.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.UI;

/// <summary>
/// The window's mouse and keyboard for the UI: the mouse as the pointer (Y turned to grow upwards), the left
/// button as the primary button, the wheel, typed characters, and the editing keys with key repeat.
/// Raylib keeps only the state its last input poll left, so <see cref="Sample"/> reads it after every poll (the
/// host polls several times a frame while it waits) and queues each button change with where the pointer was; key
/// presses come from raylib's queue of pressed keys, so a key that went down and up within one poll still counts.
/// While another device (a script) is the state's device, what the window sees is dropped.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly Dictionary<KeyboardKey, Key> Keys = new()
    {
        [KeyboardKey.Backspace] = Key.Backspace,
        [KeyboardKey.Delete] = Key.Delete,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.Home] = Key.Home,
        [KeyboardKey.End] = Key.End,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.KpEnter] = Key.Enter,
        [KeyboardKey.Escape] = Key.Escape,
        [KeyboardKey.Tab] = Key.Tab,
    };

    private static readonly (KeyboardKey Raylib, Key Key)[] Repeating =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
    ];

    private readonly InputState _state;
    private readonly Dictionary<int, Vector2> _fingers = [];
    private readonly Dictionary<int, Vector2> _seen = [];
    private bool _held;

    public RaylibInputDevice(InputState state) => _state = state;

    /// <summary>Reads what raylib's latest input poll saw into the state's queues; call exactly once after each poll.</summary>
    public void Sample()
    {
        var mine = _state.Device == this;
        var position = Pointer();
        var held = Rl.IsMouseButtonDown(MouseButton.Left);
        if (mine)
        {
            _state.PointerPresent = Rl.IsCursorOnScreen();
            _state.PointerPosition = position;
            if (held != _held)
            {
                if (held)
                {
                    _state.PressPrimary(position);
                }
                else
                {
                    _state.ReleasePrimary(position);
                }
            }
            var wheel = Rl.GetMouseWheelMoveV();
            if (wheel != Vector2.Zero)
            {
                _state.Scroll(wheel);
            }
        }
        _held = held;
        for (var cp = Rl.GetCharPressed(); cp != 0; cp = Rl.GetCharPressed())
        {
            if (mine && cp is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                _state.Type(char.ConvertFromUtf32(cp));
            }
        }
        for (var k = (KeyboardKey)Rl.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Rl.GetKeyPressed())
        {
            if (mine && Keys.TryGetValue(k, out var key))
            {
                _state.Press(key);
            }
        }
        foreach (var (raylib, key) in Repeating)
        {
            if (mine && Rl.IsKeyPressedRepeat(raylib))
            {
                _state.Press(key);
            }
        }
    }

    /// <summary>The frame's last word on the pointer: where it is, and the button as the samples left it.</summary>
    public void Read(InputState state)
    {
        state.PointerPresent = Rl.IsCursorOnScreen();
        state.PointerPosition = Pointer();
        state.PrimaryHeld = _held;
        state.CtrlHeld = Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl);
        ReadTouches(state);
    }

    /// <summary>
    /// The screen's fingers, when it has any, with what each did since the last frame. A desktop reports the held
    /// mouse as one touch under the pointer; that one is the mouse's, not a finger.
    /// </summary>
    private void ReadTouches(InputState state)
    {
        _seen.Clear();
        int count = Rl.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var at = Rl.GetTouchPosition(i);
            _seen[Rl.GetTouchPointId(i)] = new Vector2(at.X, Rl.GetScreenHeight() - at.Y);
        }
        if (_seen.Count == 1 && Rl.IsMouseButtonDown(MouseButton.Left) && Vector2.Distance(_seen.Values.First(), Pointer()) < 1f)
            _seen.Clear();
        foreach (var (id, at) in _seen)
        {
            var phase = !_fingers.TryGetValue(id, out var was) ? TouchPhase.Began : was != at ? TouchPhase.Moved : TouchPhase.Stationary;
            state.QueueTouch(new TouchPoint(id, phase, at));
        }
        foreach (var (id, at) in _fingers)
        {
            if (!_seen.ContainsKey(id))
                state.QueueTouch(new TouchPoint(id, TouchPhase.Ended, at));
        }
        _fingers.Clear();
        foreach (var (id, at) in _seen)
            _fingers[id] = at;
    }

    private static Vector2 Pointer()
    {
        var mouse = Rl.GetMousePosition();
        return new Vector2(mouse.X, Rl.GetScreenHeight() - mouse.Y);
    }
}
