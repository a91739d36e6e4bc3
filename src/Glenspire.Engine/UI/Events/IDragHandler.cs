namespace Glenspire.Engine.UI.Events;

/// <summary>Told every frame the pointer moves during a drag; an object with this handler is what takes a drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}
