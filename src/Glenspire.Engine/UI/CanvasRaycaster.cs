using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI.Events;

namespace Glenspire.Engine.UI;

/// <summary>The event system's hit test over the canvases: the object of the topmost graphic under the point (<see cref="UIRaycaster"/>).</summary>
internal sealed class CanvasRaycaster : IPointerRaycaster
{
    public static readonly CanvasRaycaster Instance = new();

    public GameObject? Raycast(ObjectRuntime runtime, Vector2 screenPoint) => UIRaycaster.Raycast(runtime, screenPoint)?.GameObject;
}
