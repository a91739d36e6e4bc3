using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.UI;

/// <summary>
/// The layout of the screens read many times while nothing moves (a pass drawing every graphic): between two
/// <see cref="Begin"/> calls an element's rectangle, map to pixels and clip are worked out once, kept with its
/// <see cref="UIRect"/>, and read again by the element and by its children (see the <see cref="UILayout"/> reads that take
/// a memo). What is kept is what the reads without a memo give; a change between two reads of one turn is not seen, so a
/// turn must not span a change of the layout.
/// </summary>
public sealed class LayoutMemo
{
    internal int Turn { get; private set; } = 1;

    /// <summary>The reads a memo keeps (<see cref="UIRectMemo"/>).</summary>
    internal const int Local = 1, Mapping = 2, Clip = 4;

    /// <summary>Kept with the rectangle as the reads are: the element was found to be no root canvas.</summary>
    internal const int NoRootCanvas = 8;

    /// <summary>Starts a new turn: nothing kept before is read again.</summary>
    public void Begin() => Turn++;
}
