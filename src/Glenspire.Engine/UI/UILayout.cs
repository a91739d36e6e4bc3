using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.UI;

/// <summary>
/// Where screen elements are. An element's rectangle is its <see cref="UIRect"/> resolved inside its parent's
/// rectangle; an object without a rectangle fills its parent. An element's local scale (X and Y) scales it and its
/// subtree about its pivot. A root canvas covers the window. Everything is computed from the current values, so a
/// change shows at once.
/// </summary>
public static class UILayout
{
    /// <summary>The element's rectangle in its parent's layout space (which is also its own layout space).</summary>
    public static Rect2 LocalRect(GameObject element) => LocalRect(element, null);

    /// <summary>
    /// <see cref="LocalRect(GameObject)"/> through a memo: kept for the element (and the parents it reads) until the
    /// memo's next turn.
    /// </summary>
    public static Rect2 LocalRect(GameObject element, LayoutMemo? memo)
    {
        var rect = element.Transform.Rect;
        if (memo is not null && rect is not null && rect.Memo.Knows(memo, memo.Turn, LayoutMemo.Local))
        {
            return rect.Memo.LocalRect;
        }
        Rect2 local;
        if (RootCanvasOf(element, memo) is { } canvas)
        {
            local = canvas.RootRect;
        }
        else if (element.Parent is null)
        {
            local = new Rect2(0f, 0f, element.Runtime.App.ScreenWidth, element.Runtime.App.ScreenHeight);
        }
        else
        {
            var parent = LocalRect(element.Parent, memo);
            local = rect is not null ? rect.Resolve(parent) : parent;
        }
        if (memo is not null && rect is not null)
        {
            rect.Memo.Mark(memo, memo.Turn, LayoutMemo.Local);
            rect.Memo.LocalRect = local;
        }
        return local;
    }

    /// <summary>The map from the element's layout space to screen pixels.</summary>
    public static ScreenMapping Mapping(GameObject element) => Mapping(element, null);

    /// <summary><see cref="Mapping(GameObject)"/> through a memo (see <see cref="LocalRect(GameObject, LayoutMemo?)"/>).</summary>
    public static ScreenMapping Mapping(GameObject element, LayoutMemo? memo)
    {
        var rect = element.Transform.Rect;
        if (memo is not null && rect is not null && rect.Memo.Knows(memo, memo.Turn, LayoutMemo.Mapping))
        {
            return new ScreenMapping(rect.Memo.MapOffset, rect.Memo.MapScale);
        }
        var mapping = MappingNow(element, memo);
        if (memo is not null && rect is not null)
        {
            rect.Memo.Mark(memo, memo.Turn, LayoutMemo.Mapping);
            rect.Memo.MapOffset = mapping.Offset;
            rect.Memo.MapScale = mapping.Scale;
        }
        return mapping;
    }

    private static ScreenMapping MappingNow(GameObject element, LayoutMemo? memo)
    {
        if (RootCanvasOf(element, memo) is { } canvas)
        {
            var s = canvas.ScaleFactor;
            return new ScreenMapping(Vector2.Zero, new Vector2(s, s));
        }
        var parent = element.Parent is null ? ScreenMapping.Identity : Mapping(element.Parent, memo);
        var scale = new Vector2(element.Transform.LocalScale.X, element.Transform.LocalScale.Y);
        if (scale == Vector2.One)
        {
            return parent;
        }
        var local = LocalRect(element, memo);
        var pivot = element.Transform.Rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        return parent.ScaledAbout(local.Min + (local.Size * pivot), scale);
    }

    /// <summary>The element's rectangle in screen pixels (origin lower-left, Y up).</summary>
    public static Rect2 ScreenRect(GameObject element) => Mapping(element).Apply(LocalRect(element));

    /// <summary>A screen point in the element's layout space.</summary>
    public static Vector2 ScreenToLocal(GameObject element, Vector2 screen) => Mapping(element).Inverse(screen);

    /// <summary>Where the element's pivot is on the screen, in pixels.</summary>
    public static Vector2 PivotScreenPosition(GameObject element)
    {
        var local = LocalRect(element);
        var pivot = element.Transform.Rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        var parent = element.Parent is null ? ScreenMapping.Identity : Mapping(element.Parent);
        return parent.Apply(local.Min + (local.Size * pivot));
    }

    /// <summary>
    /// Moves the element (through its anchored position) so its pivot lands on a screen point, as when a screen
    /// element follows something in the world.
    /// </summary>
    public static void SetPivotScreenPosition(GameObject element, Vector2 screenPoint)
    {
        var rect = element.Transform.EnsureRect();
        var parent = element.Parent is null ? ScreenMapping.Identity : Mapping(element.Parent);
        var delta = parent.Inverse(screenPoint) - parent.Inverse(PivotScreenPosition(element));
        rect.AnchoredPosition += delta;
    }

    /// <summary>
    /// The same move for an element of the parent whose <paramref name="space"/> was taken (<see cref="ChildSpace"/>)
    /// since the parent's placement last changed: many children of one parent (the markers over the world) are placed
    /// without working the parent's placement out again for each.
    /// </summary>
    public static void SetPivotScreenPosition(GameObject element, Vector2 screenPoint, LayoutSpace space)
    {
        if (element.Parent is null || element.GetComponent<Canvas>() is { IsRoot: true })
        {
            SetPivotScreenPosition(element, screenPoint);
            return;
        }
        var rect = element.Transform.EnsureRect();
        var local = rect.Resolve(space.Rect);
        var pivot = space.Mapping.Apply(local.Min + (local.Size * rect.Pivot));
        var delta = space.Mapping.Inverse(screenPoint) - space.Mapping.Inverse(pivot);
        rect.AnchoredPosition += delta;
    }

    /// <summary>The layout space that the element gives its children now: its rectangle and its map to screen pixels.</summary>
    public static LayoutSpace ChildSpace(GameObject element) => new(LocalRect(element), Mapping(element));

    /// <summary>
    /// The screen rectangle that clips the element: the overlap of every enabled <see cref="RectMask"/> on it or
    /// above it, or null when none. An empty overlap gives a rectangle of size 0.
    /// </summary>
    public static Rect2? ClipRect(GameObject element) => ClipRect(element, null);

    /// <summary>
    /// <see cref="ClipRect(GameObject)"/> through a memo (see <see cref="LocalRect(GameObject, LayoutMemo?)"/>): an
    /// element without a mask of its own takes its parent's clip.
    /// </summary>
    public static Rect2? ClipRect(GameObject element, LayoutMemo? memo)
    {
        var rect = element.Transform.Rect;
        if (memo is null || rect is null)
        {
            return ClipFrom(element, memo);
        }
        if (rect.Memo.Knows(memo, memo.Turn, LayoutMemo.Clip))
        {
            return rect.Memo.ClipRect;
        }
        // Without a mask here the walk up meets its first mask above, so the clip is the parent's; with one it is
        // overlapped with the masks above in the walk's own order.
        var clip = MaskOf(element) is { IsActiveAndEnabled: true } || element.Parent is null
            ? ClipFrom(element, memo)
            : ClipRect(element.Parent, memo);
        rect.Memo.Mark(memo, memo.Turn, LayoutMemo.Clip);
        rect.Memo.ClipRect = clip;
        return clip;
    }

    private static Rect2? ClipFrom(GameObject element, LayoutMemo? memo)
    {
        Rect2? clip = null;
        for (var o = element; o is not null; o = o.Parent)
        {
            if (MaskOf(o) is { IsActiveAndEnabled: true })
            {
                var r = Mapping(o, memo).Apply(LocalRect(o, memo));
                clip = clip is { } c ? Intersect(c, r) : r;
            }
        }
        return clip;
    }

    // The root canvas on the element, or null. Through a memo an element found to be none is known as such for the rest
    // of the turn: its rectangle and its map each asked its components again.
    private static Canvas? RootCanvasOf(GameObject element, LayoutMemo? memo)
    {
        var rect = element.Transform.Rect;
        if (memo is not null && rect is not null && rect.Memo.Knows(memo, memo.Turn, LayoutMemo.NoRootCanvas))
        {
            return null;
        }
        var canvas = CanvasOf(element) is { IsRoot: true } root ? root : null;
        if (canvas is null && memo is not null && rect is not null)
        {
            rect.Memo.Mark(memo, memo.Turn, LayoutMemo.NoRootCanvas);
        }
        return canvas;
    }

    // GetComponent<Canvas>() and GetComponent<RectMask>(), read for every element of every screen each frame: the first
    // of the type not destroyed, found by its exact type (both are sealed) without the generic type test.
    private static Canvas? CanvasOf(GameObject element)
    {
        foreach (var c in element.ComponentList)
        {
            if (c is Canvas canvas && !c.IsDestroyed)
            {
                return canvas;
            }
        }
        return null;
    }

    private static RectMask? MaskOf(GameObject element)
    {
        foreach (var c in element.ComponentList)
        {
            if (c is RectMask mask && !c.IsDestroyed)
            {
                return mask;
            }
        }
        return null;
    }

    /// <summary>The overlap of two rectangles; size 0 when they do not meet.</summary>
    public static Rect2 Intersect(Rect2 a, Rect2 b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect2.FromMinMax(min, max);
    }

    /// <summary>The element's current size in layout units (its rectangle's width and height).</summary>
    public static Vector2 Size(GameObject element) => LocalRect(element).Size;

    /// <summary>
    /// Sets the element's size in layout units on the axes given, keeping its pivot in place: on an axis whose anchors
    /// coincide the size delta becomes the size; on a stretched axis the size delta takes up the difference.
    /// </summary>
    public static void SetSize(GameObject element, float? width, float? height)
    {
        var rect = element.Transform.EnsureRect();
        var current = Size(element);
        var delta = rect.SizeDelta;
        if (width is { } w)
        {
            delta.X += w - current.X;
        }
        if (height is { } h)
        {
            delta.Y += h - current.Y;
        }
        rect.SizeDelta = delta;
    }
}
