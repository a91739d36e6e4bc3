using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.UI;

/// <summary>
/// Stacks the active children of its object, in sibling order, from the top (vertical) or the left (horizontal),
/// inside the padding and with <see cref="Spacing"/> between them. A child's size along the stacking axis is its
/// <see cref="LayoutElement"/>'s preferred size when that is used, else its current size; across the axis it fills
/// the space inside the padding when <see cref="StretchChildren"/> is set, else it keeps its size and sits at the
/// start (left or top). With <see cref="FitContent"/> the object's own size along the axis becomes the stacked
/// total, which is what the content of a scroll view wants. Layouts are applied once per frame after the frame
/// calls, and at once by <see cref="LayoutRebuilder"/>.
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;

    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public bool StretchChildren { get; set; } = true;

    public bool FitContent { get; set; }

    /// <summary>The stacked size along the axis, padding included, from the last layout.</summary>
    public float ContentSize { get; private set; }

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        var vertical = Axis == LayoutAxis.Vertical;
        var cursor = vertical ? PaddingTop : PaddingLeft;
        var placed = 0;
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || ElementOf(child) is { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                continue;
            }
            if (placed++ > 0)
            {
                cursor += Spacing;
            }
            var size = PreferredSize(child);
            var rect = child.Transform.EnsureRect();
            if (vertical)
            {
                PlaceVertical(rect, cursor, size);
                cursor += size.Y;
            }
            else
            {
                PlaceHorizontal(rect, cursor, size);
                cursor += size.X;
            }
        }
        ContentSize = cursor + (vertical ? PaddingBottom : PaddingRight);
        if (FitContent)
        {
            UILayout.SetSize(GameObject, vertical ? null : ContentSize, vertical ? ContentSize : null);
        }
    }

    /// <summary>The size the group gives a child along both axes (before stretching).</summary>
    public static Vector2 PreferredSize(GameObject child)
    {
        var size = UILayout.Size(child);
        if (ElementOf(child) is { IsActiveAndEnabled: true } e)
        {
            size = new Vector2(e.PreferredWidth >= 0f ? e.PreferredWidth : size.X, e.PreferredHeight >= 0f ? e.PreferredHeight : size.Y);
        }
        return size;
    }

    // GetComponent<LayoutElement>(), read twice for every child of every group each frame: the first not destroyed,
    // found by its exact type (the type is sealed) without the generic type test.
    private static LayoutElement? ElementOf(GameObject child)
    {
        foreach (var c in child.ComponentList)
        {
            if (c is LayoutElement element && !c.IsDestroyed)
            {
                return element;
            }
        }
        return null;
    }

    private void PlaceVertical(UIRect rect, float top, Vector2 size)
    {
        if (StretchChildren)
        {
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.OffsetMin = new Vector2(PaddingLeft, -(top + size.Y));
            rect.OffsetMax = new Vector2(-PaddingRight, -top);
        }
        else
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.OffsetMin = new Vector2(PaddingLeft, -(top + size.Y));
            rect.OffsetMax = new Vector2(PaddingLeft + size.X, -top);
        }
    }

    private void PlaceHorizontal(UIRect rect, float left, Vector2 size)
    {
        if (StretchChildren)
        {
            rect.AnchorMin = new Vector2(0f, 0f);
            rect.AnchorMax = new Vector2(0f, 1f);
            rect.OffsetMin = new Vector2(left, PaddingBottom);
            rect.OffsetMax = new Vector2(left + size.X, -PaddingTop);
        }
        else
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.OffsetMin = new Vector2(left, -(PaddingTop + size.Y));
            rect.OffsetMax = new Vector2(left + size.X, -PaddingTop);
        }
    }

    protected internal override void OnCreated() => Transform.EnsureRect();
}
