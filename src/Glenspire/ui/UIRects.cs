using Glenspire.Engine.Transforms;

namespace Glenspire.UI;

/// <summary>Rectangles of screen elements for the components that move or resize them.</summary>
internal static class UIRects
{
    /// <summary>
    /// The element's rectangle; an element without one fills its parent, so it gets a rectangle that still fills
    /// it and can then be moved.
    /// </summary>
    public static UIRect Of(Transform transform)
    {
        if (transform.Rect is { } rect)
        {
            return rect;
        }
        var made = transform.EnsureRect();
        made.Stretch();
        return made;
    }
}
