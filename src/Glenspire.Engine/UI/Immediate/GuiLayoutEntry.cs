using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.UI.Immediate;

/// <summary>What a <see cref="GuiLayoutEntry"/> is.</summary>
internal enum GuiEntryKind
{
    Element,
    Space,
    Flexible,
    Vertical,
    Horizontal,
    Scroll,
}

/// <summary>
/// One element or group of the layout a pass of <see cref="GuiLayoutEntry.Kind"/> recorded: its natural size, what
/// it asks for, and the rectangle the layout gave it (screen pixels, upper left origin, Y down).
/// </summary>
internal sealed class GuiLayoutEntry
{
    public const float Spacing = 4f;

    public const float ScrollBarWidth = 14f;

    public GuiEntryKind Kind { get; init; }

    public float NaturalWidth { get; set; }

    public float NaturalHeight { get; set; }

    public GuiOption Option { get; init; }

    public List<GuiLayoutEntry> Children { get; } = [];

    public Rect2 Rect { get; set; }

    /// <summary>A scroll view's content size.</summary>
    public float ContentWidth { get; set; }

    public float ContentHeight { get; set; }

    /// <summary>A scroll view whose vertical bar shows even when the content fits.</summary>
    public bool AlwaysVerticalBar { get; init; }

    public bool IsGroup => Kind is GuiEntryKind.Vertical or GuiEntryKind.Horizontal or GuiEntryKind.Scroll;

    /// <summary>Whether the entry takes the room left along its parent's axis, or fills its cross axis.</summary>
    public bool Expands(bool vertical) =>
        (vertical ? Option.ExpandHeight : Option.ExpandWidth)
        ?? (Kind is GuiEntryKind.Scroll or GuiEntryKind.Flexible || (vertical ? _childExpandsHeight : _childExpandsWidth));

    // A group takes room along an axis when one of its children does (a column holding a scroll view grows with it).
    private bool _childExpandsWidth;
    private bool _childExpandsHeight;

    /// <summary>Works out the natural sizes, children first (a walk over an explicit stack, so depth never recurses).</summary>
    public void Measure()
    {
        var order = new List<GuiLayoutEntry>();
        var stack = new Stack<GuiLayoutEntry>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            order.Add(e);
            foreach (var c in e.Children)
                stack.Push(c);
        }
        for (var i = order.Count - 1; i >= 0; i--)
            order[i].MeasureSelf();
    }

    private void MeasureSelf()
    {
        if (IsGroup)
        {
            var vertical = Kind is not GuiEntryKind.Horizontal;
            float along = 0f, across = 0f;
            for (var i = 0; i < Children.Count; i++)
            {
                var c = Children[i];
                along += (vertical ? c.NaturalHeight : c.NaturalWidth) + (i > 0 ? Spacing : 0f);
                across = MathF.Max(across, vertical ? c.NaturalWidth : c.NaturalHeight);
                // Flexible space stretches only along its own group's axis.
                if (c.Kind is not GuiEntryKind.Flexible)
                {
                    _childExpandsWidth |= c.Expands(vertical: false);
                    _childExpandsHeight |= c.Expands(vertical: true);
                }
                else if (vertical)
                {
                    _childExpandsHeight = true;
                }
                else
                {
                    _childExpandsWidth = true;
                }
            }
            var (w, h) = vertical ? (across, along) : (along, across);
            if (Kind is GuiEntryKind.Scroll)
            {
                ContentWidth = w;
                ContentHeight = h;
                w += ScrollBarWidth;
                h = MathF.Min(h, 40f);
            }
            NaturalWidth = w;
            NaturalHeight = h;
        }
        if (Option.Width is { } fixedWidth)
            NaturalWidth = fixedWidth;
        if (Option.Height is { } fixedHeight)
            NaturalHeight = fixedHeight;
    }

    /// <summary>Places the entry at <paramref name="rect"/> and its children inside it, parents first.</summary>
    public void Arrange(Rect2 rect)
    {
        var stack = new Stack<(GuiLayoutEntry Entry, Rect2 Rect)>();
        stack.Push((this, rect));
        while (stack.Count > 0)
        {
            var (e, r) = stack.Pop();
            e.Rect = r;
            if (!e.IsGroup)
                continue;
            var inner = r;
            if (e.Kind is GuiEntryKind.Scroll)
            {
                // The content keeps its natural size (at least the view's): its place is shifted by the scroll position when drawn.
                var width = MathF.Max(e.ContentWidth, r.Width - ScrollBarWidth);
                var height = MathF.Max(e.ContentHeight, r.Height);
                inner = new Rect2(r.X, r.Y, width, height);
                e.ContentWidth = width;
                e.ContentHeight = height;
            }
            var vertical = e.Kind is not GuiEntryKind.Horizontal;
            var used = 0f;
            var flexible = 0;
            for (var i = 0; i < e.Children.Count; i++)
            {
                var c = e.Children[i];
                used += (vertical ? c.NaturalHeight : c.NaturalWidth) + (i > 0 ? Spacing : 0f);
                if (c.Expands(vertical) && (vertical ? c.Option.Height : c.Option.Width) is null)
                    flexible++;
            }
            var room = (vertical ? inner.Height : inner.Width) - used;
            var share = e.Kind is GuiEntryKind.Scroll || flexible == 0 || room <= 0f ? 0f : room / flexible;
            var at = vertical ? inner.Y : inner.X;
            for (var i = 0; i < e.Children.Count; i++)
            {
                var c = e.Children[i];
                var along = (vertical ? c.NaturalHeight : c.NaturalWidth)
                    + (c.Expands(vertical) && (vertical ? c.Option.Height : c.Option.Width) is null ? share : 0f);
                var crossRoom = vertical ? inner.Width : inner.Height;
                var crossNatural = vertical ? c.NaturalWidth : c.NaturalHeight;
                var crossFixed = vertical ? c.Option.Width : c.Option.Height;
                // Groups fill their parent's cross axis (a column is as tall as its row); elements keep their size unless they ask.
                var fills = crossFixed is null && (c.Expands(!vertical) || c.IsGroup);
                var across = fills ? MathF.Max(crossRoom, 0f) : crossNatural;
                var childRect = vertical ? new Rect2(inner.X, at, across, along) : new Rect2(at, inner.Y, along, across);
                stack.Push((c, childRect));
                at += along + Spacing;
            }
        }
    }
}
