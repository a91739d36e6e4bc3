using Glenspire.Engine.UI.Events;

namespace Glenspire.Engine.UI;

/// <summary>A widget that calls its click listeners when a press and release land on it and it is usable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (IsUsable)
        {
            OnClick.Invoke();
        }
    }
}
