/*
 * Measures the bytes allocated by repeated frames or text layouts and demands zero. Each test
 * first warms up, so that one-time work falls before the first reading, and then takes the
 * difference of two readings of a counter that covers the current thread alone. The result is
 * checked after the second reading, to show that the work was really done. Nothing inside the
 * measured span may allocate, so strings are made beforehand and assertions come after.
 */
using Glenspire.Engine.Geometry;
using Glenspire.Engine.UI;

namespace Glenspire.Tests.Engine.UI;

/// <summary>
/// Byte budgets of a steady screen on the game's own thread, counted, not timed: what stays as it is from one frame to
/// the next makes nothing.
/// </summary>
public class SteadyFrameBytesTests
{
    [Fact]
    public void A_pointer_resting_over_a_screen_makes_nothing_a_frame()
    {
        var ui = new UIFixture();
        var panel = ui.Panel("Panel", 100f, 100f, 400f, 300f);
        ui.Panel("Button", 20f, 20f, 100f, 40f, panel);
        ui.Input.PointerPresent = true;
        ui.MoveTo(150f, 150f);
        ui.Step(10);

        long start = GC.GetAllocatedBytesForCurrentThread();
        ui.Step(60);
        long made = GC.GetAllocatedBytesForCurrentThread() - start;

        // Shows that the pointer did rest on the UI; with no hit, zero bytes would say little.
        Assert.True(ui.Events.IsPointerOverUI);
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_text_going_back_and_forth_between_the_contents_it_keeps_lays_out_nothing()
    {
        var ui = new UIFixture();
        var text = ui.Element("Number", 0f, 0f, 240f, 60f).AddComponent<Text>();
        // Four kept layouts match the four amounts, so after the first loop each content has its
        // layout.
        text.KeptLayouts = 4;
        text.RichText = false;
        text.Wrap = false;
        string[] amounts = ["105", "224", "257", "85"];
        foreach (var amount in amounts)
        {
            text.Content = amount;
            text.Layout();
        }

        long start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 40; i++)
        {
            text.Content = amounts[i % amounts.Length];
            // The colour differs in each round, so a change of colour must not cost a new layout
            // either.
            text.Color = new Color(1f, 1f, 1f, 1f - (i / 40f));
            text.Layout();
        }
        long made = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(0, made);
        // The last round is i = 39, and 39 % 4 = 3 picks 85.
        Assert.Equal("85", Assert.Single(Assert.Single(text.Layout().Lines).Runs).Text);
    }

    [Fact]
    public void A_text_showing_ever_new_numbers_lays_each_out_in_the_layout_it_lets_go_of_making_nothing()
    {
        var ui = new UIFixture();
        var text = ui.Element("Number", 0f, 0f, 240f, 60f).AddComponent<Text>();
        text.KeptLayouts = 4;
        text.RichText = false;
        text.Wrap = false;
        var amounts = Enumerable.Range(100, 48).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "K").ToArray();
        // Eight contents share four kept layouts, so layouts are already being let go of and used
        // again before the count starts.
        for (var i = 0; i < 8; i++)
        {
            text.Content = amounts[i];
            text.Layout();
        }

        long start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 8; i < amounts.Length; i++)
        {
            text.Content = amounts[i];
            text.Layout();
        }
        long made = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(0, made);
        Assert.Equal("147K", Assert.Single(Assert.Single(text.Layout().Lines).Runs).Text);
    }
}
