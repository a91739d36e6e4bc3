namespace Glenspire.Engine.UI.Events;

/// <summary>Told when a press and release both land on this object and no drag took the gesture.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}
