using System.Numerics;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI.Events;

/// <summary>
/// Finds what the pointer is over for the event system: the object hit at a screen point, topmost first, or null.
/// The UI installs the hit test of its canvases (<see cref="EventSystem.UseRaycaster"/>) whenever a canvas is enabled.
/// </summary>
public interface IPointerRaycaster
{
    GameObject? Raycast(ObjectRuntime runtime, Vector2 screenPoint);
}
