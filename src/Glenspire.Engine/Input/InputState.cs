using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Glenspire.Engine.Platform;

namespace Glenspire.Engine.Input;

/// <summary>
/// The pointer and keyboard as the UI sees them in the current frame. At the start of each frame (the input step)
/// the device, when there is one, writes what happened since the last frame; then typed text, key presses and wheel
/// movement queued since the last frame become this frame's and the press edges are worked out from the held flag.
/// Headless runs have no device: tests set <see cref="PointerPosition"/> and <see cref="PrimaryHeld"/> and queue
/// text and keys before stepping. Pointer positions are screen pixels, origin lower-left, Y up.
/// </summary>
public sealed class InputState : IInputPoller
{
    private static readonly ConditionalWeakTable<GameRuntime, InputState> States = new();

    private readonly StringBuilder _pendingText = new();
    private readonly List<Key> _pendingKeys = [];
    private readonly List<Key> _keys = [];
    private Vector2 _pendingScroll;
    private bool _wasHeld;

    private InputState()
    {
    }

    /// <summary>The state of a runtime, created (and added to its input step) on first use.</summary>
    public static InputState Of(GameRuntime runtime) =>
        States.GetValue(runtime, r =>
        {
            var state = new InputState();
            r.Driver.AddInputPoller(state);
            return state;
        });

    /// <summary>The window's reader of mouse and keyboard; null headless.</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>Whether a pointer (the mouse) is over the window at all.</summary>
    public bool PointerPresent { get; set; } = true;

    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the primary button (left mouse button) is held.</summary>
    public bool PrimaryHeld { get; set; }

    /// <summary>The primary button went down since the last frame.</summary>
    public bool PrimaryPressed { get; private set; }

    /// <summary>The primary button went up since the last frame.</summary>
    public bool PrimaryReleased { get; private set; }

    /// <summary>Wheel movement of this frame.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Characters typed in this frame, in order.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Whether the back key (Escape on the desktop) was pressed in this frame.</summary>
    public bool BackPressed => _keys.Contains(Key.Escape);

    public bool WasPressed(Key key) => _keys.Contains(key);

    /// <summary>The keys pressed in this frame, in the order they were pressed (a repeated key more than once).</summary>
    public IReadOnlyList<Key> PressedKeys => _keys;

    /// <summary>Queues typed text for the next frame.</summary>
    public void Type(string text) => _pendingText.Append(text);

    /// <summary>Queues a key press for the next frame.</summary>
    public void Press(Key key) => _pendingKeys.Add(key);

    /// <summary>Queues wheel movement for the next frame.</summary>
    public void Scroll(Vector2 delta) => _pendingScroll += delta;

    void IInputPoller.Poll(GameRuntime runtime)
    {
        Device?.Read(this);
        TypedText = _pendingText.ToString();
        _pendingText.Clear();
        _keys.Clear();
        _keys.AddRange(_pendingKeys);
        _pendingKeys.Clear();
        ScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        PrimaryPressed = PrimaryHeld && !_wasHeld;
        PrimaryReleased = !PrimaryHeld && _wasHeld;
        _wasHeld = PrimaryHeld;
    }
}
