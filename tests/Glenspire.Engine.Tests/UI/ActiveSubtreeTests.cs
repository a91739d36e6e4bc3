/*
 * Checks that draw lists, hit tests and layout pick up changes made to a live UI hierarchy. The
 * constructor builds two overlapping stacks, A holding A1 and B holding B1, with B drawn over A.
 * The theory reads the draw list once, lets Apply make the named change, and then expects both
 * DrawList and UIRaycaster.DrawOrder to show the new order. The other tests do the same for a
 * layout group and for the pointer.
 */
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;

namespace Glenspire.Tests.Engine.UI;

/// <summary>The screens' walks keep what they found for a subtree; each change below must show in the next walk.</summary>
public class ActiveSubtreeTests
{
    private readonly UIFixture _ui = new();
    private readonly GameObject _a;
    private readonly GameObject _a1;
    private readonly GameObject _b;
    private readonly GameObject _b1;

    public ActiveSubtreeTests()
    {
        _a = _ui.Panel("A", 0f, 0f, 100f, 100f);
        _a1 = _ui.Panel("A1", 0f, 0f, 50f, 50f, _a);
        _b = _ui.Panel("B", 0f, 0f, 100f, 100f);
        _b1 = _ui.Panel("B1", 0f, 0f, 50f, 50f, _b);
    }

    /// <summary>
    /// The first string selects the change in Apply; the second lists graphics in draw order,
    /// parents before children. A name appears once per graphic, so a second Image on A1 gives "A1
    /// A1".
    /// </summary>
    [Theory]
    [InlineData("child added deep", "A A1 C B B1")]
    [InlineData("object switched off", "A A1")]
    [InlineData("object switched on again", "A A1 B B1")]
    [InlineData("component disabled", "A B B1")]
    [InlineData("component added", "A A1 A1 B B1")]
    [InlineData("component destroyed", "A A1 B")]
    [InlineData("object destroyed", "A B B1")]
    [InlineData("moved to another parent", "A A1 B1 B")]
    [InlineData("moved out of the screen", "A A1 B")]
    [InlineData("sibling order changed", "B B1 A A1")]
    [InlineData("screen switched off", "")]
    [InlineData("built from a template", "A A1 B B1 Made")]
    public void A_change_below_a_screen_shows_in_the_next_draw_list(string change, string expected)
    {
        // This first walk matters: it lets results be kept, so that a stale one could show up
        // after the change.
        Assert.Equal("A A1 B B1", DrawList());
        // Registered in each case, but the builder and the assert inside it run only for "built
        // from a template".
        _ui.Runtime.Templates.Register("Made", root =>
        {
            root.Transform.EnsureRect();
            root.AddComponent<Image>();
            // A walk while the object is still being built leaves it out.
            Assert.Equal("A A1 B B1", DrawList());
        });
        if (change == "object switched on again")
        {
            // Walk once with B off, so that switching it on has to replace a result without B.
            _b.SetActive(false);
            Assert.Equal("A A1", DrawList());
        }

        Apply(change);

        Assert.Equal(expected, DrawList());
        Assert.Equal(expected, string.Join(' ', UIRaycaster.DrawOrder(_ui.Canvas.GameObject).Select(g => g.Name)));
    }

    [Fact]
    public void A_layout_group_added_or_switched_off_below_a_screen_is_applied_or_left_from_the_next_frame()
    {
        var list = _ui.Element("List", 0f, 0f, 300f, 200f, _a1);
        var item = _ui.Element("Item", 0f, 0f, 50f, 30f, list);
        _ui.Step();
        // No layout group exists yet, so the item keeps its own width; the group below stretches
        // it to the list's 300.
        Assert.Equal(50f, UILayout.Size(item).X);

        var group = list.AddComponent<LayoutGroup>();
        _ui.Step();
        Assert.Equal(300f, UILayout.Size(item).X);

        group.Enabled = false;
        var rect = item.Transform.Rect!;
        // Anchors and size are reset by hand, so a width of 50 after the step shows that the
        // disabled group left them alone.
        rect.AnchorMin = rect.AnchorMax = System.Numerics.Vector2.Zero;
        rect.SizeDelta = new System.Numerics.Vector2(50f, 30f);
        _ui.Step();
        Assert.Equal(50f, UILayout.Size(item).X);
    }

    [Fact]
    public void The_pointer_finds_a_graphic_that_became_a_target_and_misses_one_switched_off()
    {
        // The point lies inside all four panels, so the hit is whichever target is drawn last.
        var point = new System.Numerics.Vector2(10f, 10f);
        Assert.Equal("B1", UIRaycaster.Raycast(_ui.Runtime, point)?.Name);

        _b.SetActive(false);
        Assert.Equal("A1", UIRaycaster.Raycast(_ui.Runtime, point)?.Name);

        // A graphic that stops or starts taking the pointer is missed or found by the next hit test, and drawn either way.
        var image = _a1.GetComponent<Image>()!;
        image.RaycastTarget = false;
        Assert.Equal("A", UIRaycaster.Raycast(_ui.Runtime, point)?.Name);
        Assert.Equal("A A1", DrawList());
        // Aside does not cover the point. Adding it changes the subtree, which must not bring A1
        // back as a target.
        _ui.Panel("Aside", 80f, 80f, 10f, 10f, _a);
        Assert.Equal("A", UIRaycaster.Raycast(_ui.Runtime, point)?.Name);
        image.RaycastTarget = true;
        Assert.Equal("A1", UIRaycaster.Raycast(_ui.Runtime, point)?.Name);
        Assert.Equal(["A1", "A"], UIRaycaster.RaycastAll(_ui.Runtime, point).Select(g => g.Name));
        image.RaycastTarget = false;
        Assert.Equal(["A"], UIRaycaster.RaycastAll(_ui.Runtime, point).Select(g => g.Name));

        // A1 no longer takes the pointer, but its child still can.
        _ui.Panel("Top", 0f, 0f, 20f, 20f, _a1);
        Assert.Equal("Top", UIRaycaster.Raycast(_ui.Runtime, point)?.Name);
    }

    /// <summary>
    /// The labels must match the InlineData strings exactly: with no default branch, an unmatched
    /// name changes nothing.
    /// </summary>
    private void Apply(string change)
    {
        switch (change)
        {
            case "child added deep":
                _ui.Panel("C", 0f, 0f, 10f, 10f, _a1);
                break;
            case "object switched off":
                _b.SetActive(false);
                break;
            case "object switched on again":
                _b.SetActive(true);
                break;
            case "component disabled":
                _a1.GetComponent<Image>()!.Enabled = false;
                break;
            case "component added":
                _a1.AddComponent<Image>();
                break;
            case "component destroyed":
                _b1.GetComponent<Image>()!.DestroyComponent();
                // Both destroy cases step a frame before the list is read, so they pin the result
                // after that frame, not straight after the call.
                _ui.Step();
                break;
            case "object destroyed":
                _a1.Destroy();
                _ui.Step();
                break;
            case "moved to another parent":
                // A new child goes last, so B1 is drawn after A1 and before B.
                _b1.SetParent(_a);
                break;
            case "moved out of the screen":
                _b1.SetParent(null);
                break;
            case "sibling order changed":
                _b.SetSiblingIndex(0);
                break;
            case "screen switched off":
                _ui.Canvas.GameObject.SetActive(false);
                break;
            case "built from a template":
                _ui.Runtime.Templates.Instantiate("Made", _ui.Canvas.GameObject);
                break;
        }
    }

    /// <summary>
    /// Names are joined with spaces, so an empty list gives the empty string expected for a
    /// switched-off screen.
    /// </summary>
    private string DrawList()
    {
        var list = new List<Graphic>();
        UIRaycaster.DrawList(_ui.Runtime, list);
        return string.Join(' ', list.Select(g => g.Name));
    }
}
