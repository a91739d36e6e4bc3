/*
 * Checks where UILayout puts elements on the screen, how masks clip them, and that reads through a
 * LayoutMemo agree with plain reads. The tests build small trees with UIFixture, whose elements
 * start with anchors and pivot at the lower left, and then change the rects before reading them
 * back. A LayoutMemo keeps what it read until its next Begin, so changes to the tree belong before
 * that call.
 */
using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.UI;

public class UILayoutTests
{
    /// <summary>
    /// The size is the anchor span times the parent size plus the size delta, and the pivot sits at
    /// its share of the anchor span plus the anchored position. In the fourth case the width is 400
    /// - 20 = 380 and the height 30; the pivot lands at (100 + 200, 50 + 200 - 10) = (300, 240), so
    /// the corner is (300 - 190, 240 - 30) = (110, 210).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> rect in a 400x200 parent at (100, 50)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, 280f, 140f, 40f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 5f, 40f, 20f, 110f, 55f, 40f, 20f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -5f, 40f, 20f, 450f, 225f, 40f, 20f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, -20f, 30f, 110f, 210f, 380f, 30f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 110f, 60f, 380f, 180f)]
    [InlineData(0.25f, 0f, 0.25f, 1f, 0f, 0.5f, 5f, 0f, 30f, 0f, 205f, 50f, 30f, 200f)]
    public void Anchors_pivot_position_and_size_delta_place_the_rect_in_its_parent(
        float amx, float amy, float aMx, float aMy, float px, float py, float x, float y, float sx, float sy,
        float ex, float ey, float ew, float eh)
    {
        var ui = new UIFixture();
        var parent = ui.Element("Parent", 100f, 50f, 400f, 200f);
        var child = ui.Runtime.CreateObject("Child", parent);
        var rect = child.Transform.EnsureRect();
        rect.AnchorMin = new Vector2(amx, amy);
        rect.AnchorMax = new Vector2(aMx, aMy);
        rect.Pivot = new Vector2(px, py);
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(sx, sy);

        Assert.Equal(new Rect2(ex, ey, ew, eh), UILayout.ScreenRect(child));
    }

    [Fact]
    public void Local_scale_scales_the_element_and_its_children_about_its_pivot()
    {
        var ui = new UIFixture();
        var box = ui.Element("Box", 100f, 100f, 100f, 50f);
        box.Transform.EnsureRect().Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the middle, this position keeps the unscaled box at (100, 100).
        // Doubling it about (150, 125) then gives 200 by 100 with its corner at (50, 75).
        box.Transform.EnsureRect().AnchoredPosition = new Vector2(150f, 125f);
        var inner = ui.Element("Inner", 0f, 0f, 10f, 10f, box);
        box.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        Assert.Equal(new Rect2(50f, 75f, 200f, 100f), UILayout.ScreenRect(box));
        Assert.Equal(new Rect2(50f, 75f, 20f, 20f), UILayout.ScreenRect(inner));
        // The point is 10 pixels in from the corner, which is 5 units at a scale of 2. Taking away
        // the minimum of the local rect makes the result independent of where the local origin
        // lies.
        Assert.Equal(new Vector2(5f, 5f), UILayout.ScreenToLocal(inner, new Vector2(60f, 85f)) - UILayout.LocalRect(inner).Min);
    }

    [Fact]
    public void An_object_without_a_rect_fills_its_parent_and_set_size_keeps_the_pivot()
    {
        var ui = new UIFixture();
        var box = ui.Element("Box", 100f, 100f, 100f, 50f);
        var plain = ui.Runtime.CreateObject("Plain", box);
        Assert.Equal(UILayout.ScreenRect(box), UILayout.ScreenRect(plain));

        var stretched = ui.Runtime.CreateObject("Stretched", box);
        stretched.Transform.EnsureRect().Stretch();
        // Null leaves the height as it is. The width shrinks about the pivot in the middle, x =
        // 150, so the element runs from 120 to 180.
        UILayout.SetSize(stretched, 60f, null);
        Assert.Equal(new Rect2(120f, 100f, 60f, 50f), UILayout.ScreenRect(stretched));
    }

    [Fact]
    public void Masks_above_an_element_clip_it_to_their_overlap()
    {
        var ui = new UIFixture();
        var outer = ui.Element("Outer", 0f, 0f, 300f, 300f);
        outer.AddComponent<RectMask>();
        var inner = ui.Element("Inner", 100f, 100f, 400f, 100f, outer);
        inner.AddComponent<RectMask>();
        var leaf = ui.Element("Leaf", -50f, 0f, 1000f, 1000f, inner);

        // The inner mask covers x from 100 to 500 and y from 100 to 200; the outer one ends at
        // 300, which leaves 200 by 100. The size of the leaf plays no part, and with no mask above
        // there is no clip rect, hence null for the canvas.
        Assert.Equal(new Rect2(100f, 100f, 200f, 100f), UILayout.ClipRect(leaf));
        Assert.Null(UILayout.ClipRect(ui.Canvas.GameObject));

        // A disabled mask no longer clips, so only the outer one counts.
        inner.GetComponent<RectMask>()!.Enabled = false;
        Assert.Equal(new Rect2(0f, 0f, 300f, 300f), UILayout.ClipRect(leaf));
    }

    /// <summary>
    /// The uneven positions, sizes and scales make differences in rounding show up, since the rects
    /// are compared exactly. The tree also holds an object without a rect, a stretched one and two
    /// masks.
    /// </summary>
    [Fact]
    public void Reads_through_a_memo_give_the_plain_reads_and_see_changes_from_the_next_turn()
    {
        var ui = new UIFixture();
        var outer = ui.Element("Outer", 3.3f, 7.1f, 301.7f, 290.9f);
        outer.AddComponent<RectMask>();
        var scaled = ui.Element("Scaled", 10.7f, 20.3f, 200.1f, 150.9f, outer);
        scaled.Transform.EnsureRect().Pivot = new Vector2(0.3f, 0.7f);
        scaled.Transform.LocalScale = new Vector3(1.37f, 0.83f, 1f);
        var plain = ui.Runtime.CreateObject("Plain", scaled);
        var inner = ui.Element("Inner", -12.9f, 5.1f, 180.3f, 77.7f, plain);
        inner.AddComponent<RectMask>();
        var leaf = ui.Element("Leaf", 1.1f, -3.9f, 500.5f, 60.3f, inner);
        var stretched = ui.Runtime.CreateObject("Stretched", leaf);
        stretched.Transform.EnsureRect().Stretch();
        GameObject[] all = [ui.Canvas.GameObject, outer, scaled, plain, inner, leaf, stretched];
        var memo = new LayoutMemo();

        void AllAgree()
        {
            // Children first and each read twice: a read kept from a child's walk up is the parent's own read.
            foreach (var element in all.Reverse().Concat(all))
            {
                Assert.Equal(UILayout.LocalRect(element), UILayout.LocalRect(element, memo));
                Assert.Equal(UILayout.Mapping(element), UILayout.Mapping(element, memo));
                Assert.Equal(UILayout.ClipRect(element), UILayout.ClipRect(element, memo));
            }
        }

        memo.Begin();
        AllAgree();
        // Guards the comparison above: if nothing were clipped, both sides would be null and would
        // agree without proving anything.
        Assert.NotNull(UILayout.ClipRect(stretched, memo));

        outer.Transform.Rect!.AnchoredPosition += new Vector2(11.3f, -4.7f);
        scaled.Transform.LocalScale = new Vector3(0.61f, 1.9f, 1f);
        inner.GetComponent<RectMask>()!.Enabled = false;
        // Begin comes after the three changes, as the values kept from the turn before would no
        // longer match the plain reads.
        memo.Begin();
        AllAgree();

        // Another memo at the same turn reads nothing the first one kept.
        var other = new LayoutMemo();
        // Begun twice, to stand at the same turn as the first memo.
        other.Begin();
        other.Begin();
        // The first memo read this leaf before the change, so a value shared between memos would
        // show the old size here.
        leaf.Transform.Rect!.SizeDelta = new Vector2(17.3f, 9.1f);
        Assert.Equal(UILayout.LocalRect(leaf), UILayout.LocalRect(leaf, other));
    }
}
