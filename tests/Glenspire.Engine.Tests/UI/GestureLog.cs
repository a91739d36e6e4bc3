/*
 * Acts as a probe for pointer tests: attached to an object, it turns each gesture callback into
 * one line of text in call order. Tests can then compare a whole gesture with a list of strings.
 * The event data is ignored, so positions and buttons do not show in the log.
 */
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI.Events;

namespace Glenspire.Tests.Engine.UI;

/// <summary>A component that takes every pointer gesture and writes "Name.Event" for each into a shared list.</summary>
public class GestureLog : Component, IPointerEnterHandler, IPointerExitHandler, IPointerPressHandler, IPointerReleaseHandler,
    IPointerClickHandler, IPotentialDragHandler, IDragBeginHandler, IDragHandler, IDragEndHandler, IScrollHandler
{
    /// <summary>
    /// Each instance starts with its own list. Assign the same list to several instances to see the
    /// order of events across objects.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public void OnPointerEnter(PointerEventData data) => Log.Add($"{Name}.Enter");

    public void OnPointerExit(PointerEventData data) => Log.Add($"{Name}.Exit");

    public void OnPointerPress(PointerEventData data) => Log.Add($"{Name}.Press");

    public void OnPointerRelease(PointerEventData data) => Log.Add($"{Name}.Release");

    public void OnPointerClick(PointerEventData data) => Log.Add($"{Name}.Click");

    public void OnPotentialDrag(PointerEventData data) => Log.Add($"{Name}.PotentialDrag");

    public void OnDragBegin(PointerEventData data) => Log.Add($"{Name}.DragBegin");

    public void OnDrag(PointerEventData data) => Log.Add($"{Name}.Drag");

    public void OnDragEnd(PointerEventData data) => Log.Add($"{Name}.DragEnd");

    public void OnScroll(PointerEventData data) => Log.Add($"{Name}.Scroll");
}
