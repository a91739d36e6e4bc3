namespace Glenspire.UI;

/// <summary>Which gestures a drag element keeps; the others go to the drag handlers above it.</summary>
public enum DragDirection
{
    /// <summary>Every gesture stays with the element.</summary>
    All = 0,

    /// <summary>Mostly vertical gestures go to the element above.</summary>
    Horizontal = 1,

    /// <summary>Mostly horizontal gestures go to the element above.</summary>
    Vertical = 2,
}
