namespace Glenspire.Engine.UI.Events;

/// <summary>Told when the press of a drag ends.</summary>
public interface IDragEndHandler
{
    void OnDragEnd(PointerEventData data);
}
