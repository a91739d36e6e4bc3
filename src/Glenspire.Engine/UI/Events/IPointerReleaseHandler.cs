namespace Glenspire.Engine.UI.Events;

/// <summary>Told when a press that this object took ends, wherever the pointer is then.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(PointerEventData data);
}
