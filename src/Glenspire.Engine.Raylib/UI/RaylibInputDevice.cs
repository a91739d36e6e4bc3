using System.Numerics;
using Glenspire.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.UI;

/// <summary>
/// The window's mouse and keyboard for the UI: the mouse as the pointer (Y turned to grow upwards), the left
/// button as the primary button, the wheel, typed characters, and the editing keys with key repeat.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (KeyboardKey Raylib, Key Key, bool Repeats)[] Keys =
    [
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Tab, Key.Tab, false),
    ];

    public void Read(InputState state)
    {
        state.PointerPresent = Rl.IsCursorOnScreen();
        var mouse = Rl.GetMousePosition();
        state.PointerPosition = new Vector2(mouse.X, Rl.GetScreenHeight() - mouse.Y);
        state.PrimaryHeld = Rl.IsMouseButtonDown(MouseButton.Left);
        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            state.Scroll(wheel);
        }
        for (var cp = Rl.GetCharPressed(); cp != 0; cp = Rl.GetCharPressed())
        {
            if (cp is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                state.Type(char.ConvertFromUtf32(cp));
            }
        }
        foreach (var (raylib, key, repeats) in Keys)
        {
            if (Rl.IsKeyPressed(raylib) || (repeats && Rl.IsKeyPressedRepeat(raylib)))
            {
                state.Press(key);
            }
        }
    }
}
