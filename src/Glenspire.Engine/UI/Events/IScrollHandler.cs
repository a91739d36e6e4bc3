namespace Glenspire.Engine.UI.Events;

/// <summary>Told when the wheel turns over the object (the nearest handler above the topmost element hit).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}
