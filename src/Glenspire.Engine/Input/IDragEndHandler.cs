namespace Glenspire.Engine.Input;

/// <summary>Told when the press of a drag ends.</summary>
public interface IDragEndHandler
{
    void OnDragEnd(PointerEventData data);
}
