using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI.Events;

namespace Glenspire.Engine.UI;

/// <summary>
/// A viewport onto a larger content object, moved by dragging and by the wheel on the enabled axes and kept so
/// the content never leaves a gap inside the viewport. The normalised position runs 0..1 on each axis: 0 shows
/// the content's left (horizontal) or bottom (vertical) end, 1 its right or top end; content no larger than the
/// viewport sits at its top-left and reads 0 horizontally and 1 vertically. On an axis that does not scroll the
/// content stays where it was placed, unless code sets that axis's position. Every change of the position (drag,
/// wheel, code, or the content changing size) tells <see cref="OnValueChanged"/> once, after the frame's layout.
/// Put a <see cref="RectMask"/> on the viewport to clip the content.
/// </summary>
public sealed class ScrollRect : Component, IPotentialDragHandler, IDragBeginHandler, IDragHandler, IDragEndHandler, IScrollHandler
{
    private Vector2 _dragStartPosition;
    private Vector2 _dragStartPointer;
    private Vector2? _lastReported;
    private bool _dragging;

    /// <summary>The moving object; its rectangle's anchored position is what scrolls.</summary>
    public GameObject? Content { get; set; }

    /// <summary>The visible area; null uses the scroll view's own object.</summary>
    public GameObject? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Pixels moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public GameObject ViewportObject => Viewport ?? GameObject;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void OnPotentialDrag(PointerEventData data)
    {
    }

    public void OnDragBegin(PointerEventData data)
    {
        if (Content?.Transform.Rect is not { } rect)
        {
            return;
        }
        _dragging = true;
        _dragStartPosition = rect.AnchoredPosition;
        // From the press, so the distance of the drag threshold is not lost.
        _dragStartPointer = data.PressPosition;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging || Content?.Transform.Rect is not { } rect)
        {
            return;
        }
        var moved = ToContentUnits(data.Position - _dragStartPointer);
        var target = _dragStartPosition + Mask(moved);
        rect.AnchoredPosition = new Vector2(Horizontal ? target.X : rect.AnchoredPosition.X, Vertical ? target.Y : rect.AnchoredPosition.Y);
        Clamp();
    }

    public void OnDragEnd(PointerEventData data) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (Content?.Transform.Rect is not { } rect)
        {
            return;
        }
        var delta = data.ScrollDelta;
        // A vertical-only view takes a sideways wheel too, and the other way round.
        if (Vertical && !Horizontal && delta.Y == 0f)
        {
            delta = new Vector2(0f, delta.X);
        }
        if (Horizontal && !Vertical && delta.X == 0f)
        {
            delta = new Vector2(delta.Y, 0f);
        }
        // The wheel turned away from the user shows what lies above: the content moves down.
        var move = ToContentUnits(new Vector2(-delta.X, -delta.Y) * ScrollSensitivity);
        rect.AnchoredPosition += Mask(move);
        Clamp();
    }

    protected internal override void OnLateFrame()
    {
        Clamp();
        var now = NormalizedPosition;
        if (_lastReported != now)
        {
            var first = _lastReported is null;
            _lastReported = now;
            if (!first)
            {
                OnValueChanged.Invoke(now);
            }
        }
    }

    protected internal override void OnCreated() => Transform.EnsureRect();

    /// <summary>Moves the content back on the scrolling axes so no gap shows inside the viewport.</summary>
    private void Clamp()
    {
        if (Content is null)
        {
            return;
        }
        for (var axis = 0; axis < 2; axis++)
        {
            if (!(axis == 0 ? Horizontal : Vertical))
            {
                continue;
            }
            var n = GetNormalized(axis);
            var (_, hidden) = Extent(axis);
            if (hidden <= 0f)
            {
                SetNormalized(axis, axis == 0 ? 0f : 1f);
            }
            else if (n < 0f || n > 1f)
            {
                SetNormalized(axis, Math.Clamp(n, 0f, 1f));
            }
        }
    }

    private float GetNormalized(int axis)
    {
        var (offset, hidden) = Extent(axis);
        if (hidden <= 0f)
        {
            return axis == 0 ? 0f : 1f;
        }
        return offset / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content?.Transform.Rect is not { } rect || float.IsNaN(value))
        {
            return;
        }
        var (offset, hidden) = Extent(axis);
        // Content no larger than the view stays at its top-left end.
        var wanted = hidden <= 0f ? (axis == 0 ? 0f : hidden) : Math.Clamp(value, 0f, 1f) * hidden;
        var shift = offset - wanted;
        if (shift == 0f)
        {
            return;
        }
        var move = ToContentUnits(axis == 0 ? new Vector2(shift, 0f) : new Vector2(0f, shift));
        rect.AnchoredPosition += move;
    }

    /// <summary>
    /// On one axis, in screen pixels: how far the viewport's low edge lies above the content's low edge, and how
    /// much of the content does not fit in the viewport.
    /// </summary>
    private (float Offset, float Hidden) Extent(int axis)
    {
        if (Content is null)
        {
            return (0f, 0f);
        }
        var view = UILayout.ScreenRect(ViewportObject);
        var content = UILayout.ScreenRect(Content);
        return axis == 0
            ? (view.X - content.X, content.Width - view.Width)
            : (view.Y - content.Y, content.Height - view.Height);
    }

    private Vector2 ToContentUnits(Vector2 screenDelta)
    {
        var scale = Content?.Parent is { } p ? UILayout.Mapping(p).Scale : Vector2.One;
        return new Vector2(scale.X == 0f ? 0f : screenDelta.X / scale.X, scale.Y == 0f ? 0f : screenDelta.Y / scale.Y);
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);
}
