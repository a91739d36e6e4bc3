using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;

namespace Glenspire.Tests.Engine.UI;

/// <summary>
/// The canvases' layers, the hit test's view of them and the root canvases' layout are kept between frames: each
/// change that moves what they give must be seen by the next hit test, drawing list or layout.
/// </summary>
public class KeptLayersTests
{
    private readonly UIFixture _ui = new();

    public static TheoryData<string, string[], string[]> Changes => new()
    {
        // A change made after a first hit test and drawing list; the drawing list, then the hits at (10, 10), after it.
        { "sorting order", ["Base", "Over"], ["Base"] },
        { "screen off", ["Base"], ["Base"] },
        { "canvas disabled", ["Base"], ["Base"] },
        { "parent off", ["Base"], ["Base"] },
        { "put under the base", ["Base", "Over"], ["Over", "Base"] },
        { "new screen", ["Base", "Over", "Fresh"], ["Fresh", "Over", "Base"] },
        { "screen destroyed", ["Base"], ["Base"] },
        { "first pointer target", ["Base", "Over", "Late"], ["Late", "Base"] },
        { "target no more", ["Base", "Over"], ["Base"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_hit_test_and_a_drawing_list_see_each_change_of_the_screens_made_since_the_last(string change, string[] drawn, string[] hits)
    {
        _ui.Panel("Base", 0f, 0f, 100f, 100f);
        var holder = _ui.Runtime.CreateObject("Holder");
        var over = _ui.Runtime.CreateObject("OverScreen", holder).AddComponent<Canvas>();
        over.SortingOrder = 3;
        var overImage = _ui.Element("Over", 50f, 50f, 50f, 50f, over.GameObject).AddComponent<Image>();
        overImage.RaycastTarget = false;
        var list = new List<Graphic>();
        UIRaycaster.DrawList(_ui.Runtime, list);
        Assert.Equal(["Base", "Over"], list.Select(g => g.Name));
        Assert.Equal(["Base"], UIRaycaster.RaycastAll(_ui.Runtime, new Vector2(10f, 10f)).Select(g => g.Name));

        switch (change)
        {
            case "sorting order":
                // Under the base screen (order 0) now: drawn first, hit last.
                over.SortingOrder = -1;
                overImage.RaycastTarget = true;
                UIRaycaster.DrawList(_ui.Runtime, list);
                Assert.Equal(["Over", "Base"], list.Select(g => g.Name));
                Assert.Equal(["Base"], UIRaycaster.RaycastAll(_ui.Runtime, new Vector2(10f, 10f)).Select(g => g.Name));
                Assert.Equal(["Base", "Over"], UIRaycaster.RaycastAll(_ui.Runtime, new Vector2(60f, 60f)).Select(g => g.Name));
                over.SortingOrder = 3;
                break;
            case "screen off":
                over.GameObject.SetActive(false);
                break;
            case "canvas disabled":
                over.Enabled = false;
                break;
            case "parent off":
                holder.SetActive(false);
                break;
            case "put under the base":
                // Nested now: an element of the base screen drawn after the base's image, filling it, and it takes the pointer.
                over.GameObject.SetParent(_ui.Canvas.GameObject, keepWorldPlacement: false);
                over.Transform.Rect!.Stretch();
                overImage.RaycastTarget = true;
                overImage.Transform.Rect!.AnchoredPosition = Vector2.Zero;
                break;
            case "new screen":
                var fresh = _ui.Runtime.CreateObject("FreshScreen").AddComponent<Canvas>();
                fresh.SortingOrder = 4;
                _ui.Panel("Fresh", 0f, 0f, 20f, 20f, fresh.GameObject);
                overImage.RaycastTarget = true;
                overImage.Transform.Rect!.AnchoredPosition = Vector2.Zero;
                break;
            case "screen destroyed":
                over.GameObject.Destroy();
                _ui.Step();
                break;
            case "first pointer target":
                _ui.Panel("Late", 0f, 0f, 20f, 20f, over.GameObject);
                break;
            case "target no more":
                overImage.RaycastTarget = true;
                overImage.Transform.Rect!.AnchoredPosition = Vector2.Zero;
                Assert.Equal(["Over", "Base"], UIRaycaster.RaycastAll(_ui.Runtime, new Vector2(10f, 10f)).Select(g => g.Name));
                overImage.RaycastTarget = false;
                break;
        }

        UIRaycaster.DrawList(_ui.Runtime, list);
        Assert.Equal(drawn, list.Select(g => g.Name));
        Assert.Equal(hits, UIRaycaster.RaycastAll(_ui.Runtime, new Vector2(10f, 10f)).Select(g => g.Name));
        Assert.Equal(hits[0], UIRaycaster.Raycast(_ui.Runtime, new Vector2(10f, 10f))?.Name);
    }

    [Fact]
    public void A_hit_test_that_stops_at_a_top_screen_leaves_the_screens_below_to_be_looked_at_again()
    {
        // The base screen takes no pointer at first; the screen over it does, where the point is.
        var baseImage = _ui.Panel("Base", 0f, 0f, 100f, 100f).GetComponent<Image>()!;
        baseImage.RaycastTarget = false;
        var over = _ui.Runtime.CreateObject("OverScreen").AddComponent<Canvas>();
        over.SortingOrder = 3;
        var overImage = _ui.Element("Over", 0f, 0f, 50f, 50f, over.GameObject).AddComponent<Image>();
        Assert.Equal(["Over"], UIRaycaster.RaycastAll(_ui.Runtime, new Vector2(10f, 10f)).Select(g => g.Name));

        // The base gains a target while the topmost hit still ends the walks at the screen over it; then that one moves
        // away, which changes nothing below any object.
        baseImage.RaycastTarget = true;
        Assert.Equal("Over", UIRaycaster.Raycast(_ui.Runtime, new Vector2(10f, 10f))?.Name);
        overImage.Transform.Rect!.AnchoredPosition = new Vector2(60f, 60f);

        Assert.Equal("Base", UIRaycaster.Raycast(_ui.Runtime, new Vector2(10f, 10f))?.Name);
        Assert.Equal(["Base"], UIRaycaster.RaycastAll(_ui.Runtime, new Vector2(10f, 10f)).Select(g => g.Name));
    }

    [Theory]
    [InlineData("group added", 0f)]
    [InlineData("group enabled", 0f)]
    [InlineData("made a root canvas", 10f)]
    [InlineData("outer canvas gone", 10f)]
    public void A_screen_that_had_no_layout_to_apply_lays_out_in_the_frame_after_it_gets_one(string change, float spacing)
    {
        // Nested at first in the last two: the outer canvas lays the screen out, until the screen is a root canvas itself.
        var nested = spacing > 0f;
        var outer = _ui.Runtime.CreateObject("Outer").AddComponent<Canvas>();
        var screen = _ui.Runtime.CreateObject("Screen", nested ? outer.GameObject : null).AddComponent<Canvas>();
        var list = _ui.Element("List", 0f, 0f, 100f, 300f, screen.GameObject);
        _ui.Element("First", 0f, 0f, 100f, 40f, list);
        var second = _ui.Element("Second", 0f, 0f, 100f, 40f, list);
        var group = change == "group added" ? null : list.AddComponent<LayoutGroup>();
        if (change == "group enabled")
        {
            group!.Enabled = false;
        }
        _ui.Step(3);
        var before = second.Transform.Rect!.OffsetMin;

        switch (change)
        {
            case "group added":
                list.AddComponent<LayoutGroup>();
                break;
            case "group enabled":
                group!.Enabled = true;
                break;
            case "made a root canvas":
                screen.GameObject.SetParent(null, keepWorldPlacement: false);
                _ui.Step();
                group!.Spacing = spacing;
                break;
            case "outer canvas gone":
                outer.DestroyComponent();
                _ui.Step();
                group!.Spacing = spacing;
                break;
        }
        _ui.Step();

        Assert.Equal(nested ? new Vector2(0f, -80f) : Vector2.Zero, before);
        Assert.Equal(new Vector2(0f, -(80f + spacing)), second.Transform.Rect!.OffsetMin);
    }
}
