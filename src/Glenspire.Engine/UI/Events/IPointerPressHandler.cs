namespace Glenspire.Engine.UI.Events;

/// <summary>Told when a press starts on the object (the nearest handler above the topmost element hit).</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEventData data);
}
