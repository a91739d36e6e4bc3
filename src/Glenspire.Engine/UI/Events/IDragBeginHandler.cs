namespace Glenspire.Engine.UI.Events;

/// <summary>Told when the pointer has moved past the drag threshold with the press held.</summary>
public interface IDragBeginHandler
{
    void OnDragBegin(PointerEventData data);
}
