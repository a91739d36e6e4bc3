/*
 * Checks sliders, buttons, scroll views, layout groups and the placing of pivots as they behave in
 * a running UI. Pointer input goes through UIFixture, whose helpers set the input state and then
 * step the runtime, so an effect is read only after the step that handles it. Properties set
 * directly are often read at once, but scroll events and layout changes wait for a step or a
 * forced rebuild. Results are compared as screen rects, with y running upwards.
 */
using System.Numerics;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.UI;

public class WidgetTests
{
    private readonly UIFixture _ui = new();

    [Fact]
    public void A_slider_clamps_its_value_moves_its_fill_and_follows_the_pointer()
    {
        var bar = _ui.Panel("Bar", 100f, 100f, 200f, 20f);
        var fill = _ui.Runtime.CreateObject("Fill", bar);
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        slider.MaxValue = 120f;
        slider.Value = 30f;
        Assert.Equal(0.25f, slider.NormalizedValue);
        // A value of 30 out of 120 fills a quarter of the bar, 50 of its 200.
        Assert.Equal(new Rect2(100f, 100f, 50f, 20f), UILayout.ScreenRect(fill));

        slider.Value = 500f;
        // Setting the same value again must raise no second event, which the list of changes below
        // confirms: 120 appears there only once.
        slider.Value = 500f;
        Assert.Equal(120f, slider.Value);

        // The value goes down before the maximum does, so that 0.25 already lies in the new range
        // and lowering the maximum to 1 does not have to clamp it.
        slider.Value = 30f / 120f;
        slider.MaxValue = 1f;
        Assert.Equal(0.25f, slider.NormalizedValue);

        // The bar runs from x = 100 to 300, so the drag ends at (250 - 100) / 200 = 0.75.
        _ui.Drag(new Vector2(150f, 110f), new Vector2(250f, 110f));
        Assert.Equal(0.75f, slider.Value, 3);
        // Only the first three changes are compared, as the drag adds more of its own.
        Assert.Equal([30f, 120f, 0.25f], changes.Take(3));

        slider.Interactable = false;
        // Would set the value to 0.1 if the slider still took the pointer.
        _ui.Click(120f, 110f);
        Assert.Equal(0.75f, slider.Value, 3);
    }

    [Fact]
    public void A_button_clicks_only_while_usable_and_tints_its_target_while_not()
    {
        var go = _ui.Panel("Button", 0f, 0f, 100f, 40f);
        var button = go.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _ui.Click(50f, 20f);
        button.Interactable = false;
        _ui.Click(50f, 20f);

        // Only the click made before the button was switched off counts.
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledTint, button.TargetGraphic!.Tint);
        var image = go.GetComponent<Image>()!;
        // Pure red has unequal channels, so equal ones in the draw colour can only come from the
        // gray material.
        image.Color = new Color(1f, 0f, 0f, 1f);
        image.Material = UIMaterials.Gray;
        var grey = image.DrawColor;
        Assert.Equal(grey.R, grey.G);
        Assert.Equal(grey.G, grey.B);
    }

    [Fact]
    public void A_vertical_scroll_view_reports_its_normalised_position_clamps_and_scrolls_by_wheel_and_drag()
    {
        var view = _ui.Panel("View", 0f, 0f, 200f, 200f);
        var scroll = view.AddComponent<ScrollRect>();
        var content = _ui.Runtime.CreateObject("Content", view);
        var rect = content.Transform.EnsureRect();
        // Anchored along the top edge of the view with the pivot on top, so the anchored y is how
        // far the content has been scrolled up. Content of 600 in a view of 200 leaves 400 to
        // scroll, from position 1 at the top to 0 at the bottom.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, 600f);
        scroll.Content = content;
        var reported = new List<float>();
        scroll.OnValueChanged.AddListener(p => reported.Add(p.Y));
        _ui.Step();

        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(400f, rect.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        _ui.Step();
        // Two positions were set between steps but only the last is reported, so the event comes
        // with the step and not with the setter. The first step, which changed nothing, reported
        // nothing.
        Assert.Equal([0.5f], reported);

        // The wheel acts on what lies under the pointer, so the pointer has to be over the view
        // first. One notch moves the position by 0.1 here.
        _ui.Input.PointerPosition = new Vector2(100f, 100f);
        _ui.Input.Scroll(new Vector2(0f, 1f));
        _ui.Step();
        Assert.Equal(0.6f, scroll.VerticalNormalizedPosition, 3);

        // Moves up by 800, far more than the 240 left below position 0.6, so the content stops at
        // its end.
        _ui.Drag(new Vector2(100f, 100f), new Vector2(100f, 900f));
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0f, reported[^1], 3);

        // Content smaller than the view leaves nothing to scroll: the position reads 1 and the top
        // of the content returns to the top of the view at 200.
        rect.SizeDelta = new Vector2(0f, 100f);
        _ui.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.Equal(200f, UILayout.ScreenRect(content).Max.Y, 3);
    }

    /// <summary>
    /// The second value is the content's size across the scrolling direction, once smaller and once
    /// larger than the view of 200, as neither may cause a shift.
    /// </summary>
    [Theory]
    [InlineData(false, 100f)]
    [InlineData(false, 300f)]
    [InlineData(true, 100f)]
    [InlineData(true, 300f)]
    public void A_scroll_view_leaves_the_content_where_it_was_placed_on_an_axis_it_does_not_scroll(bool vertical, float across)
    {
        var view = _ui.Panel("View", 0f, 0f, 200f, 200f);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        var content = _ui.Runtime.CreateObject("Content", view);
        var rect = content.Transform.EnsureRect();
        rect.SizeDelta = vertical ? new Vector2(across, 600f) : new Vector2(600f, across);
        scroll.Content = content;
        _ui.Step();

        _ui.Input.PointerPosition = new Vector2(100f, 100f);
        _ui.Input.Scroll(new Vector2(0f, 1f));
        _ui.Step();
        // The drag is diagonal, so it also pulls along the axis that must not move.
        _ui.Drag(new Vector2(100f, 100f), new Vector2(150f, 150f));

        var centre = UILayout.ScreenRect(content).Center;
        // Looks at the axis that does not scroll, where the content must still be centred on the
        // view at 100.
        Assert.Equal(100f, vertical ? centre.X : centre.Y, 3);
    }

    [Fact]
    public void A_layout_group_stacks_children_by_preferred_size_and_fits_its_own_height()
    {
        var list = _ui.Element("List", 0f, 100f, 300f, 10f);
        // The pivot at the top left keeps the upper edge at 500 while the height is fitted, so the
        // list grows downwards.
        list.Transform.Rect!.Pivot = new Vector2(0f, 1f);
        list.Transform.Rect!.AnchoredPosition = new Vector2(0f, 500f);
        var group = list.AddComponent<LayoutGroup>();
        group.Spacing = 5f;
        group.PaddingTop = 10f;
        group.PaddingLeft = 4f;
        group.PaddingRight = 6f;
        group.FitContent = true;
        var a = _ui.Element("A", 0f, 0f, 50f, 30f, list);
        var b = _ui.Element("B", 0f, 0f, 50f, 30f, list);
        b.AddComponent<LayoutElement>().PreferredHeight = 40f;
        var skipped = _ui.Element("Skipped", 0f, 0f, 50f, 30f, list);
        skipped.AddComponent<LayoutElement>().IgnoreLayout = true;
        var c = _ui.Element("C", 0f, 0f, 50f, 20f, list);
        c.AddComponent<LayoutElement>().PreferredWidth = -1f;

        LayoutRebuilder.ForceRebuildAll(_ui.Runtime);

        // The width is 300 - 4 - 6 = 290 whatever the children's own 50. From 500 the padding
        // leads to 490, so the first child spans 460 to 490; a gap of 5 and the preferred height
        // of 40 put the second at 415, and the third ends at 390.
        Assert.Equal(new Rect2(4f, 460f, 290f, 30f), UILayout.ScreenRect(a));
        Assert.Equal(new Rect2(4f, 415f, 290f, 40f), UILayout.ScreenRect(b));
        Assert.Equal(new Rect2(4f, 390f, 290f, 20f), UILayout.ScreenRect(c));
        // 10 + 30 + 5 + 40 + 5 + 20; the child that ignores the layout adds neither height nor
        // spacing.
        Assert.Equal(110f, group.ContentSize);
        Assert.Equal(new Rect2(0f, 390f, 300f, 110f), UILayout.ScreenRect(list));

        // A preferred height of 0 is a real height and not the same as none: the child shrinks to
        // nothing but keeps its spacing, so 110 - 40 = 70 remain.
        b.GetComponent<LayoutElement>()!.PreferredHeight = 0f;
        _ui.Step();
        Assert.Equal(70f, UILayout.Size(list).Y);
    }

    [Fact]
    public void A_pivot_can_be_placed_on_a_screen_point()
    {
        _ui.Canvas.ScaleFactor = 2f;
        var marker = _ui.Element("Marker", 0f, 0f, 10f, 10f);
        marker.Transform.Rect!.Pivot = new Vector2(0.5f, 0.5f);

        UILayout.SetPivotScreenPosition(marker, new Vector2(300f, 200f));

        Assert.Equal(new Vector2(300f, 200f), UILayout.PivotScreenPosition(marker));
        // At a scale factor of 2 the marker of 10 by 10 covers 20 by 20 pixels, centred on the
        // point.
        Assert.Equal(new Rect2(290f, 190f, 20f, 20f), UILayout.ScreenRect(marker));
    }

    /// <summary>
    /// Covers a parent that is mirrored by a negative scale and a child stretched between its
    /// anchors, which is 0.6 × 300 + 20 = 200 wide. The pivot differs between x and y, so swapped
    /// axes would show.
    /// </summary>
    [Theory]
    // parent scale, child anchor min, anchor max, pivot
    [InlineData(1f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1.5f, 0f, 0f, 0f)]
    [InlineData(0.75f, 0.2f, 0.8f, 1f)]
    [InlineData(-1f, 1f, 1f, 0.25f)]
    public void Pivots_placed_in_a_taken_child_space_land_where_the_plain_placement_puts_them(float scale, float anchorMin, float anchorMax, float pivot)
    {
        _ui.Canvas.ScaleFactor = 1.25f;
        var parent = _ui.Element("Parent", 30f, 40f, 300f, 200f);
        parent.Transform.Rect!.Pivot = new Vector2(0.3f, 0.6f);
        parent.Transform.LocalScale = new Vector3(scale, scale, 1f);
        // Taken after the last change to the canvas and the parent, and then used for all the
        // points, since adding children does not move the parent.
        var space = UILayout.ChildSpace(parent);
        var points = new[] { new Vector2(300f, 200f), new Vector2(-12.5f, 700f), new Vector2(1279.5f, 0.25f) };
        foreach (var point in points)
        {
            var taken = Child("Taken");
            var plain = Child("Plain");

            // Both children start out alike and differ only in the way they are placed, so the
            // positions must match exactly, also for points off the screen.
            UILayout.SetPivotScreenPosition(taken, point, space);
            UILayout.SetPivotScreenPosition(plain, point);

            Assert.Equal(plain.Transform.Rect!.AnchoredPosition, taken.Transform.Rect!.AnchoredPosition);
            Assert.Equal(UILayout.ScreenRect(plain), UILayout.ScreenRect(taken));
        }

        Glenspire.Engine.Objects.GameObject Child(string name)
        {
            var child = _ui.Element(name, 5f, 7f, 20f, 10f, parent);
            var rect = child.Transform.Rect!;
            rect.AnchorMin = new Vector2(anchorMin, anchorMin);
            rect.AnchorMax = new Vector2(anchorMax, anchorMax);
            rect.Pivot = new Vector2(pivot, 1f - pivot);
            return child;
        }
    }
}
