using System.Numerics;

namespace Glenspire.Engine.Transforms;

/// <summary>
/// Layout data of a screen-space object inside its parent's rectangle: anchors (fractions of the parent),
/// pivot (fraction of itself), anchored position (pivot relative to the anchors' reference point) and
/// size delta (size beyond the anchors' span). Offsets are the corners relative to the anchor corners.
/// Not sealed: the UI kit may derive a type with more layout data.
/// </summary>
public class UIRect
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + (SizeDelta * Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + (SizeDelta * Pivot);
        }
    }

    /// <summary>The layout a memo's turn keeps for the element of this rectangle.</summary>
    internal UIRectMemo Memo;

    /// <summary>This rectangle placed inside <paramref name="parent"/>, in the parent's coordinates.</summary>
    public Rect2 Resolve(Rect2 parent)
    {
        var anchorMin = parent.Min + (parent.Size * AnchorMin);
        var anchorMax = parent.Min + (parent.Size * AnchorMax);
        return Rect2.FromMinMax(anchorMin + OffsetMin, anchorMax + OffsetMax);
    }

    /// <summary>Sets anchors, offsets and pivot so the rectangle fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }
}

/// <summary>
/// What one element's rectangle keeps of a layout memo's turn: the memo and its turn, which reads are known, and their
/// values (the map to pixels as its offset and scale).
/// </summary>
internal struct UIRectMemo
{
    private object? _memo;
    private int _turn;
    private int _known;
    public Rect2 LocalRect;
    public Vector2 MapOffset;
    public Vector2 MapScale;
    public Rect2? ClipRect;

    public readonly bool Knows(object memo, int turn, int read) => ReferenceEquals(_memo, memo) && _turn == turn && (_known & read) != 0;

    public void Mark(object memo, int turn, int read)
    {
        if (!ReferenceEquals(_memo, memo) || _turn != turn)
        {
            _memo = memo;
            _turn = turn;
            _known = 0;
        }
        _known |= read;
    }
}
