namespace Glenspire.Engine.UI.Events;

/// <summary>Told at the press on the object that will take a drag, before the drag threshold is passed; may switch the threshold off.</summary>
public interface IPotentialDragHandler
{
    void OnPotentialDrag(PointerEventData data);
}
