using System.Numerics;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI.Events;

/// <summary>
/// What one pointer is doing, handed to every pointer handler. Positions are screen pixels with the origin at the
/// lower-left corner of the window and Y growing upwards, the same space as canvas rectangles.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer id of the mouse; touches use ids from 0 up.</summary>
    public const int MouseId = -1;

    public PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame; while a press or release of the frame is handled, since the step before it.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of this frame: Y positive away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Whether the press is held now.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The topmost element that was under the pointer when the press started.</summary>
    public GameObject? PressRaycastTarget { get; internal set; }

    /// <summary>The object that took the press (press or click handler), or null.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The object that takes a drag of this press (the nearest drag handler above the element pressed).</summary>
    public GameObject? DragTarget { get; internal set; }

    /// <summary>The topmost element under the pointer now.</summary>
    public GameObject? Hovered { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Whether releasing now over the press target clicks it; cleared when a drag starts.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>
    /// Whether a drag starts only after the pointer has moved the system's drag threshold from the press.
    /// A potential-drag handler may switch it off so the drag starts with the first movement.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Total movement since the press.</summary>
    public Vector2 PressDelta => Position - PressPosition;
}
