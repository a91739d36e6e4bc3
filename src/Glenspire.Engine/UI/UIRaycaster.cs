using System.Numerics;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI;

/// <summary>
/// Finds the graphics under a screen point. A graphic counts when it is enabled on an active object, is a
/// raycast target, contains the point and the point lies inside every mask above it. Hits come topmost first:
/// higher canvas sorting order first, and inside a canvas the later in draw order (depth first, sibling order).
/// </summary>
public static class UIRaycaster
{
    public static List<Graphic> RaycastAll(GameRuntime runtime, Vector2 screenPoint)
    {
        var hits = new List<Graphic>();
        var canvases = Canvas.RootCanvases(runtime);
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var inCanvas = new List<Graphic>();
            foreach (var graphic in DrawOrder(canvases[c].GameObject))
            {
                if (graphic.RaycastTarget && graphic.Contains(screenPoint)
                    && (UILayout.ClipRect(graphic.GameObject) is not { } clip || clip.Contains(screenPoint)))
                {
                    inCanvas.Add(graphic);
                }
            }
            inCanvas.Reverse();
            hits.AddRange(inCanvas);
        }
        return hits;
    }

    /// <summary>The topmost graphic under the point, or null.</summary>
    public static Graphic? Raycast(GameRuntime runtime, Vector2 screenPoint) => RaycastAll(runtime, screenPoint).FirstOrDefault();

    /// <summary>The graphics of a canvas that are drawn, bottom first.</summary>
    public static IEnumerable<Graphic> DrawOrder(GameObject canvasRoot) =>
        canvasRoot.GetComponentsInChildren<Graphic>().Where(g => g.IsActiveAndEnabled);
}
