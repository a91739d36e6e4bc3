using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.UI;

/// <summary>
/// An element's layout space as it was when taken (<see cref="UILayout.ChildSpace"/>): its rectangle, in which its
/// children's rectangles resolve, and the map from that space to screen pixels. It does not follow later changes.
/// </summary>
public readonly record struct LayoutSpace(Rect2 Rect, ScreenMapping Mapping);
