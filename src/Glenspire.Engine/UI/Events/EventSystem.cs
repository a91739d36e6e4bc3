using System.Numerics;
using Glenspire.Engine.Input;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI.Events;

/// <summary>
/// Turns the pointer and keyboard of <see cref="InputState"/> into UI events, once per frame. The mouse is the
/// pointer <see cref="PointerEventData.MouseId"/>. A press goes to the nearest press (or click) handler at or above
/// the topmost graphic under the pointer; the nearest drag handler there is told of a potential drag and takes the
/// drag once the pointer has moved <see cref="DragThreshold"/> pixels from the press; a drag starting ends the
/// chance of a click. The wheel goes to the nearest scroll handler. Enter and exit follow the objects under the
/// pointer and their ancestors. A press also moves the keyboard focus to the nearest focus handler, or clears it.
/// Every press and release of the frame is handled in order at the position it happened, then the pointer moves
/// to where it is now.
/// What is under the pointer is asked of the runtime's <see cref="IPointerRaycaster"/> (the canvases', once one is enabled).
/// One event system serves a runtime: <see cref="Ensure"/> creates it when missing.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerEventData _mouse = new(PointerEventData.MouseId);
    private readonly List<GameObject> _entered = [];
    private bool _hasPosition;

    /// <summary>Pixels the pointer must move from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object that holds the keyboard focus, or null.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>The mouse pointer's data (as of this frame).</summary>
    public PointerEventData Mouse => _mouse;

    /// <summary>Whether the pointer is over a UI graphic that takes it.</summary>
    public bool IsPointerOverUI => _mouse.Hovered is not null;

    /// <summary>The event system of the runtime, or null.</summary>
    public static EventSystem? Find(ObjectRuntime runtime) => runtime.FindComponent<EventSystem>();

    /// <summary>The event system of the runtime, created on an object "EventSystem" kept across scene loads when missing.</summary>
    public static EventSystem Ensure(ObjectRuntime runtime)
    {
        if (Find(runtime) is { } existing)
        {
            return existing;
        }
        var host = runtime.CreateObject("EventSystem");
        host.KeepAcrossSceneLoads = true;
        return host.AddComponent<EventSystem>();
    }

    /// <summary>Installs what finds the object under the pointer in the runtime; until one is, the pointer is over nothing.</summary>
    public static void UseRaycaster(ObjectRuntime runtime, IPointerRaycaster raycaster)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        runtime.State<PointerRaycast>().Raycaster = raycaster;
    }

    /// <summary>Moves the keyboard focus; the old holder is blurred first. Null clears it.</summary>
    public void SetFocus(GameObject? target)
    {
        if (target == Focused)
        {
            return;
        }
        var old = Focused;
        Focused = target;
        UIEvents.Execute<IFocusHandler>(old, h => h.OnBlur());
        UIEvents.Execute<IFocusHandler>(target, h => h.OnFocus());
    }

    protected internal override void OnFrame() => Process(InputState.Of(Runtime));

    protected internal override void OnDisabled()
    {
        CancelPress();
        UpdateHover(null);
    }

    private void Process(InputState input)
    {
        if (Focused is { } f && (f.IsDestroyed || !f.ActiveInHierarchy))
        {
            SetFocus(null);
        }
        var start = _hasPosition ? _mouse.Position : input.PointerPosition;
        _mouse.ScrollDelta = input.ScrollDelta;
        // Each press and release of the frame happens where and in the order it did, so a tap that went down and up
        // again between two frames still presses, releases and clicks.
        foreach (var change in input.PrimaryChanges)
        {
            var at = PointAt(input, change.Position);
            if (change.Down)
            {
                Press(at);
                Move();
            }
            else if (_mouse.IsPressed)
            {
                Move();
                Release(at);
            }
        }
        var hit = PointAt(input, input.PointerPosition);
        if (_mouse.IsPressed)
        {
            Move();
        }
        _mouse.Delta = input.PointerPosition - start;
        if (input.ScrollDelta != Vector2.Zero && hit is not null)
        {
            UIEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(_mouse));
        }
    }

    /// <summary>Moves the pointer to <paramref name="position"/> (its delta is the move) and updates what it hovers; gives what it hits.</summary>
    private GameObject? PointAt(InputState input, Vector2 position)
    {
        _mouse.Delta = _hasPosition ? position - _mouse.Position : Vector2.Zero;
        _mouse.Position = position;
        _hasPosition = true;
        var hit = input.PointerPresent ? Runtime.State<PointerRaycast>().Raycaster?.Raycast(Runtime, position) : null;
        UpdateHover(hit);
        return hit;
    }

    private void Press(GameObject? hit)
    {
        var data = _mouse;
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.PressRaycastTarget = hit;
        data.EligibleForClick = true;
        data.IsDragging = false;
        data.UseDragThreshold = true;
        SetFocus(UIEvents.FindHandler<IFocusHandler>(hit));
        data.PressTarget = UIEvents.ExecuteHierarchy<IPointerPressHandler>(hit, h => h.OnPointerPress(data))
            ?? UIEvents.FindHandler<IPointerClickHandler>(hit);
        data.DragTarget = UIEvents.FindHandler<IDragHandler>(hit);
        UIEvents.Execute<IPotentialDragHandler>(data.DragTarget, h => h.OnPotentialDrag(data));
    }

    private void Move()
    {
        var data = _mouse;
        if (data.DragTarget is null)
        {
            return;
        }
        if (!data.IsDragging)
        {
            // A drag handler disabled or gone since the press takes no drag, so it must not cost the press its click.
            if (!UIEvents.HasHandler<IDragHandler>(data.DragTarget))
            {
                return;
            }
            var moved = data.PressDelta.Length();
            if (moved <= 0f || (data.UseDragThreshold && moved < DragThreshold))
            {
                return;
            }
            data.IsDragging = true;
            data.EligibleForClick = false;
            UIEvents.Execute<IDragBeginHandler>(data.DragTarget, h => h.OnDragBegin(data));
            if (data.PressTarget is { } press && press != data.DragTarget)
            {
                UIEvents.Execute<IPointerReleaseHandler>(press, h => h.OnPointerRelease(data));
                data.PressTarget = null;
            }
        }
        if (data.Delta != Vector2.Zero)
        {
            UIEvents.Execute<IDragHandler>(data.DragTarget, h => h.OnDrag(data));
        }
    }

    private void Release(GameObject? hit)
    {
        var data = _mouse;
        data.IsPressed = false;
        var press = data.PressTarget;
        UIEvents.Execute<IPointerReleaseHandler>(press, h => h.OnPointerRelease(data));
        if (press is not null && data.EligibleForClick && UIEvents.FindHandler<IPointerClickHandler>(hit) == press)
        {
            UIEvents.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(data));
        }
        if (data.IsDragging)
        {
            UIEvents.Execute<IDragEndHandler>(data.DragTarget, h => h.OnDragEnd(data));
        }
        data.IsDragging = false;
        data.PressTarget = null;
        data.DragTarget = null;
        data.PressRaycastTarget = null;
    }

    private void CancelPress()
    {
        if (_mouse.IsPressed)
        {
            Release(null);
        }
    }

    private void UpdateHover(GameObject? hit)
    {
        _mouse.Hovered = hit;
        if (StillEntered(hit))
        {
            return;
        }
        var now = new List<GameObject>();
        for (var o = hit; o is not null; o = o.Parent)
        {
            now.Add(o);
        }
        foreach (var old in _entered.ToArray())
        {
            if (!now.Contains(old))
            {
                _entered.Remove(old);
                UIEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(_mouse));
            }
        }
        for (var i = now.Count - 1; i >= 0; i--)
        {
            if (!_entered.Contains(now[i]))
            {
                _entered.Add(now[i]);
                UIEvents.Execute<IPointerEnterHandler>(now[i], h => h.OnPointerEnter(_mouse));
            }
        }
    }

    /// <summary>Whether the objects entered are exactly <paramref name="hit"/> and its ancestors, so no enter or exit is due.</summary>
    private bool StillEntered(GameObject? hit)
    {
        var i = _entered.Count - 1;
        for (var o = hit; o is not null; o = o.Parent, i--)
        {
            if (i < 0 || _entered[i] != o)
            {
                return false;
            }
        }
        return i < 0;
    }

    private sealed class PointerRaycast
    {
        public IPointerRaycaster? Raycaster { get; set; }
    }
}
