using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Input;

/// <summary>
/// The pointer and keyboard as the UI sees them in the current frame. At the start of each frame (the input step)
/// the device, when there is one, writes what happened since the last frame; then typed text, key presses, wheel
/// movement and primary-button changes queued since the last frame become this frame's. The button changes keep
/// their order and where the pointer was, so a press and its release between two frames are both seen (a quick tap
/// is a click); a held flag set without queued changes counts as one change at the pointer's position.
/// Headless runs have no device: tests set <see cref="PointerPosition"/> and <see cref="PrimaryHeld"/> (or queue
/// <see cref="PressPrimary"/> and <see cref="ReleasePrimary"/>) and queue text and keys before stepping. Pointer
/// positions are screen pixels, origin lower-left, Y up.
/// </summary>
public sealed class InputState : IInputPoller
{
    private static readonly ConditionalWeakTable<ObjectRuntime, InputState> States = new();

    private readonly StringBuilder _pendingText = new();
    private readonly List<Key> _pendingKeys = [];
    private readonly List<Key> _keys = [];
    private readonly List<PrimaryChange> _pendingChanges = [];
    private readonly List<PrimaryChange> _changes = [];
    private readonly List<TouchPoint> _pendingTouches = [];
    private readonly List<TouchPoint> _touches = [];
    private Vector2 _pendingScroll;
    private bool _wasHeld;
    private bool _backTaken;

    private InputState()
    {
    }

    /// <summary>The state of a runtime, created (and added to its input step) on first use.</summary>
    public static InputState Of(ObjectRuntime runtime) =>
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

    /// <summary>The primary button went down since the last frame (it may be up again: see <see cref="PrimaryChanges"/>).</summary>
    public bool PrimaryPressed { get; private set; }

    /// <summary>The primary button went up since the last frame (it may be down again: see <see cref="PrimaryChanges"/>).</summary>
    public bool PrimaryReleased { get; private set; }

    /// <summary>
    /// The primary button's changes since the last frame in the order they happened, each with where the pointer
    /// was; they alternate, starting from the held state of the last frame and ending at <see cref="PrimaryHeld"/>.
    /// </summary>
    public IReadOnlyList<PrimaryChange> PrimaryChanges => _changes;

    /// <summary>
    /// The touches of this frame in the order the device reported them: the screen's own fingers (ids 0 upward) or,
    /// when it reports none, the mouse's synthetic pinch (<see cref="Pinch"/>, ids -1 and -2). Empty on a frame without
    /// touches.
    /// </summary>
    public IReadOnlyList<TouchPoint> Touches => _touches;

    /// <summary>Whether Ctrl is held (the device sets it each frame).</summary>
    public bool CtrlHeld { get; set; }

    /// <summary>The pinch that the wheel and a Ctrl drag make where the device reports no touches; null turns it off.</summary>
    public SyntheticPinch? Pinch { get; set; } = new();

    /// <summary>Queues a touch of the screen for the next frame.</summary>
    public void QueueTouch(TouchPoint touch) => _pendingTouches.Add(touch);

    /// <summary>Wheel movement of this frame.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Characters typed in this frame, in order.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>
    /// Whether the back key (Escape on the desktop) was pressed in this frame for the screen: not when a text field
    /// held the keyboard as the frame started or took the key to end its edit (<see cref="TakeBack"/>).
    /// </summary>
    public bool BackPressed => !_backTaken && _keys.Contains(Key.Escape);

    /// <summary>
    /// What holds the keyboard, such as a text field being edited; null for none. While it says it takes the keys,
    /// the back key of a frame is its own and not the screen's.
    /// </summary>
    public IKeyboardTaker? KeyboardTaker { get; set; }

    /// <summary>Claims this frame's back key (a text field ending its edit with it), so the screen's back action does not run.</summary>
    public void TakeBack() => _backTaken = true;

    public bool WasPressed(Key key) => _keys.Contains(key);

    /// <summary>The keys pressed in this frame, in the order they were pressed (a repeated key more than once).</summary>
    public IReadOnlyList<Key> PressedKeys => _keys;

    /// <summary>Queues typed text for the next frame.</summary>
    public void Type(string text) => _pendingText.Append(text);

    /// <summary>Queues a key press for the next frame.</summary>
    public void Press(Key key) => _pendingKeys.Add(key);

    /// <summary>Queues wheel movement for the next frame.</summary>
    public void Scroll(Vector2 delta) => _pendingScroll += delta;

    /// <summary>Queues the primary button going down at <paramref name="position"/> for the next frame, after the changes queued before; it is held from now on.</summary>
    public void PressPrimary(Vector2 position)
    {
        _pendingChanges.Add(new PrimaryChange(true, position));
        PrimaryHeld = true;
    }

    /// <summary>Queues the primary button going up at <paramref name="position"/> for the next frame, after the changes queued before; it is up from now on.</summary>
    public void ReleasePrimary(Vector2 position)
    {
        _pendingChanges.Add(new PrimaryChange(false, position));
        PrimaryHeld = false;
    }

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
        if (KeyboardTaker is { TakesKeys: false })
        {
            KeyboardTaker = null;
        }
        _backTaken = KeyboardTaker is not null;
        TakeChanges();
        TakeTouches(runtime.Time.UnscaledDeltaTime);
    }

    private void TakeTouches(float deltaTime)
    {
        _touches.Clear();
        _touches.AddRange(_pendingTouches);
        _pendingTouches.Clear();
        if (_touches.Count == 0)
            Pinch?.Step(PointerPosition, ScrollDelta.Y, CtrlHeld, PrimaryHeld, deltaTime, _touches);
    }

    /// <summary>
    /// Makes the queued button changes this frame's: a change to the state the button is already in is dropped, and
    /// a held flag set after the queued changes (or without any) adds its change at the pointer's position.
    /// </summary>
    private void TakeChanges()
    {
        _changes.Clear();
        var held = _wasHeld;
        foreach (var change in _pendingChanges)
        {
            if (change.Down != held)
            {
                _changes.Add(change);
                held = change.Down;
            }
        }
        _pendingChanges.Clear();
        if (held != PrimaryHeld)
        {
            _changes.Add(new PrimaryChange(PrimaryHeld, PointerPosition));
        }
        PrimaryPressed = false;
        PrimaryReleased = false;
        foreach (var change in _changes)
        {
            PrimaryPressed |= change.Down;
            PrimaryReleased |= !change.Down;
        }
        _wasHeld = PrimaryHeld;
    }
}
