/*
 * Checks the order in which UIRaycaster lists graphics for drawing and the order in which it
 * reports them under a point. The tests build canvases and panels through UIFixture, then compare
 * names from DrawList, back to front, with those from RaycastAll, front to back. They also cover
 * masks that limit where the pointer reaches and a hit test started from within another one.
 */
using System.Numerics;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.UI;

public class UIRaycasterTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no test sees the canvases
    /// of another.
    /// </summary>
    private readonly UIFixture _ui = new();

    [Fact]
    public void The_draw_list_is_root_canvases_by_sorting_order_then_creation_each_in_draw_order_and_hits_read_it_backwards()
    {
        _ui.Panel("A", 0f, 0f, 100f, 100f);
        var popup = _ui.Runtime.CreateObject("Popup").AddComponent<Canvas>();
        popup.SortingOrder = 2;
        _ui.Panel("P", 0f, 0f, 50f, 50f, popup.GameObject);
        // Has the same sorting order as the fixture's canvas but was created later, so it is drawn
        // after it. "B" is added later still, yet comes before "T", because the order of the
        // canvases goes first.
        var tie = _ui.Runtime.CreateObject("Tie").AddComponent<Canvas>();
        _ui.Panel("T", 0f, 0f, 100f, 100f, tie.GameObject);
        var inner = _ui.Panel("B", 0f, 0f, 100f, 100f);
        var nested = _ui.Runtime.CreateObject("Nested", inner).AddComponent<Canvas>();
        _ui.Panel("N", 0f, 0f, 50f, 50f, nested.GameObject);
        _ui.Panel("Off", 0f, 0f, 100f, 100f).GetComponent<Image>()!.Enabled = false;
        _ui.Panel("Gone", 0f, 0f, 100f, 100f, tie.GameObject).SetActive(false);
        // The list starts with an entry on purpose: "Popup" is expected only once, so DrawList has
        // to empty the list before filling it. The image also gives the popup canvas a graphic of
        // its own.
        var list = new List<Graphic> { popup.GameObject.AddComponent<Image>() };

        UIRaycaster.DrawList(_ui.Runtime, list);

        // The nested canvas does not override its sorting, so "N" follows its parent "B". The
        // disabled image and the inactive object are left out.
        Assert.Equal(["A", "B", "N", "T", "Popup", "P"], list.Select(g => g.Name));
        var hits = UIRaycaster.RaycastAll(_ui.Runtime, new Vector2(10f, 10f));
        Assert.Equal(["P", "Popup", "T", "N", "B", "A"], hits.Select(g => g.Name));
        Assert.Same(hits[0], UIRaycaster.Raycast(_ui.Runtime, new Vector2(10f, 10f)));
        // This point lies outside the two panels of 50 by 50, so "P" and "N" drop out while the
        // others keep their order.
        Assert.Equal(["Popup", "T", "B", "A"], UIRaycaster.RaycastAll(_ui.Runtime, new Vector2(80f, 80f)).Select(g => g.Name));
    }

    [Fact]
    public void A_nested_canvas_that_overrides_its_sorting_draws_and_takes_the_pointer_at_its_own_order_but_is_laid_out_inside_its_parent()
    {
        // A HUD screen (order 1) holds its button and the window that button opens; another HUD screen (order 2) lies
        // over the first; the window (order 5) must stand above both.
        var hud = _ui.Runtime.CreateObject("Hud").AddComponent<Canvas>();
        hud.SortingOrder = 1;
        _ui.Panel("Button", 0f, 0f, 40f, 40f, hud.GameObject);
        var window = _ui.Panel("Window", 20f, 20f, 100f, 100f, hud.GameObject);
        var layer = window.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = 5;
        _ui.Panel("Close", 10f, 10f, 20f, 20f, window);
        var bar = _ui.Runtime.CreateObject("Bar").AddComponent<Canvas>();
        bar.SortingOrder = 2;
        _ui.Panel("Side", 0f, 0f, 200f, 200f, bar.GameObject);

        var list = new List<Graphic>();
        UIRaycaster.DrawList(_ui.Runtime, list);

        // The window and its child leave the place they have under the HUD and move together to
        // order 5, past "Side" at order 2.
        Assert.Equal(["Button", "Side", "Window", "Close"], list.Select(g => g.Name));
        // The point (35, 35) lies inside all four panels, so the result shows the full order.
        Assert.Equal(["Close", "Window", "Side", "Button"], UIRaycaster.RaycastAll(_ui.Runtime, new Vector2(35f, 35f)).Select(g => g.Name));
        // Sorting does not touch placement: the window is at (20, 20) in its parent and the child
        // another (10, 10) further in.
        Assert.Equal(new Rect2(30f, 30f, 20f, 20f), UILayout.ScreenRect(_ui.Runtime.FindObject("Close")!));
        // The sorting order of 5 stays set but no longer counts, so the window goes back under the
        // bar and "Side" takes the pointer.
        layer.OverrideSorting = false;
        UIRaycaster.DrawList(_ui.Runtime, list);
        Assert.Equal(["Button", "Window", "Close", "Side"], list.Select(g => g.Name));
        Assert.Equal("Side", UIRaycaster.Raycast(_ui.Runtime, new Vector2(35f, 35f))!.Name);
    }

    /// <summary>
    /// With the inner mask at (50, 50) the overlap runs from 50 to 100 on both axes: 75 is inside,
    /// 40 misses the inner mask and 120 the outer one. Masks that only touch at an edge or a corner
    /// have an overlap without area, which takes no point, and neither do masks that lie apart.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, 75f, 75f, true)]
    [InlineData(50f, 50f, 40f, 40f, false)]
    [InlineData(50f, 50f, 120f, 120f, false)]
    [InlineData(100f, 0f, 100f, 50f, false)]
    [InlineData(100f, 100f, 100f, 100f, false)]
    [InlineData(200f, 200f, 200f, 200f, false)]
    public void A_mask_inside_a_mask_lets_the_pointer_through_only_where_both_overlap(float innerX, float innerY, float x, float y, bool hit)
    {
        var outer = _ui.Element("Outer", 0f, 0f, 100f, 100f);
        outer.AddComponent<RectMask>();
        var inner = _ui.Element("Inner", innerX, innerY, 100f, 100f, outer);
        inner.AddComponent<RectMask>();
        // Large enough to cover the tested points wherever the inner mask stands, so only the
        // masks decide the result.
        _ui.Panel("Leaf", -300f, -300f, 800f, 800f, inner);

        Assert.Equal(hit, UIRaycaster.Raycast(_ui.Runtime, new Vector2(x, y)) is not null);
    }

    [Fact]
    public void A_graphic_whose_hit_test_runs_another_hit_test_leaves_the_outer_one_whole()
    {
        _ui.Panel("Bottom", 0f, 0f, 100f, 100f);
        var probe = _ui.Element("Probe", 0f, 0f, 100f, 100f).AddComponent<ProbeImage>();
        _ui.Panel("Top", 0f, 0f, 100f, 100f);

        Assert.Equal(["Top", "Probe", "Bottom"], UIRaycaster.RaycastAll(_ui.Runtime, new Vector2(5f, 5f)).Select(g => g.Name));
        // The outer test asks the probe once, and the inner test it starts finds all three
        // graphics, the probe included.
        Assert.Equal(3, probe.InnerHits);
    }

    /// <summary>A graphic that runs a hit test of its own at the point each time it is asked whether it holds it.</summary>
    private sealed class ProbeImage : Graphic
    {
        /// <summary>
        /// Set while the inner hit test runs. That test asks this graphic again, and without the
        /// flag the calls would go on without end.
        /// </summary>
        private bool _probing;

        public int InnerHits { get; private set; }

        public override bool Contains(Vector2 screenPoint)
        {
            if (!_probing)
            {
                _probing = true;
                try
                {
                    InnerHits += UIRaycaster.RaycastAll(Runtime, screenPoint).Count;
                }
                finally
                {
                    // Cleared even if the inner test throws, so that a later question runs the
                    // probe again.
                    _probing = false;
                }
            }
            return base.Contains(screenPoint);
        }
    }
}
