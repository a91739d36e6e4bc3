using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI.Events;

namespace Glenspire.Engine.UI;

/// <summary>
/// The base of widgets the player works: it can be made unusable with <see cref="Interactable"/>, and tints its
/// <see cref="TargetGraphic"/> while the pointer is over it, while pressed, and while unusable. An unusable widget
/// takes no gesture of its own.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerPressHandler, IPointerReleaseHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the state; by default the first graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color HighlightedTint { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);

    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);

    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    /// <summary>The pointer is over the widget.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>A press that started on the widget is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Usable: interactable and enabled on an active object.</summary>
    public bool IsUsable => _interactable && IsActiveAndEnabled;

    public virtual void OnPointerEnter(PointerEventData data)
    {
        IsHovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        IsHovered = false;
        ApplyTint();
    }

    public virtual void OnPointerPress(PointerEventData data)
    {
        IsPressed = IsUsable;
        ApplyTint();
    }

    public virtual void OnPointerRelease(PointerEventData data)
    {
        IsPressed = false;
        ApplyTint();
    }

    protected internal override void OnCreated()
    {
        Transform.EnsureRect();
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        if (TargetGraphic is null)
        {
            return;
        }
        TargetGraphic.Tint = !_interactable ? DisabledTint
            : IsPressed ? PressedTint
            : IsHovered ? HighlightedTint
            : Color.White;
    }
}
