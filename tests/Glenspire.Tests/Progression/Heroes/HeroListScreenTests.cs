/*
 * Drives the hero list canvas without a display: the constructor instantiates it on a test bed,
 * sets the level-up step to one and rebuilds the hero views. Each test then changes the screen by
 * a session command, a record write or a button's action, and steps the bed so the bound rows and
 * texts catch up before it reads them. Expected values mostly come from the session's HeroesView,
 * so the tests compare what is shown with the view rather than with fixed numbers. Rows exist
 * while the list is open, so row helpers are used after HeroListOn.
 */
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Events;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.Controls;
using Glenspire.UI;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>The hero list screen of the normal game on our data: opened from its button's command, in list order, filtered.</summary>
public sealed class HeroListScreenTests : IDisposable
{
    /// <summary>
    /// Created by its field initialiser, so its runtime exists before the constructor body asks it
    /// for the canvas. xUnit builds a new instance of the class for each test, which gives each its
    /// own bed.
    /// </summary>
    private readonly TapBed _bed = new();
    private readonly GameObject _screen;

    public HeroListScreenTests()
    {
        _screen = _bed.Runtime.Templates.Instantiate("Canvases/HeroList")!;
        // As the game's screen start-up sets it: one level a step.
        KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = 1;
        KVGame.session["Tabs"]["LevelUpInterval"]["Index"] = 0;
        // Must follow the step setting above, because a view's Cost is the price of one whole
        // step.
        HeroManager.UpdateHeroes(true);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Inactive objects are searched too, so the list can be inspected before the window opens and
    /// after it closes.
    /// </summary>
    private KVUIFilteredList List => _screen.GetComponentInChildren<KVUIFilteredList>(includeInactive: true)!;

    /// <summary>
    /// Sorted by sibling index, the order in which the rows stand on the screen; the order of the
    /// bindObjects entries would prove nothing about that.
    /// </summary>
    private List<string> Rows() =>
        List.bindObjects.OrderBy(r => r.Value.GameObject.SiblingIndex).Select(r => r.Key).ToList();

    private string ShownATK(string heroID) =>
        List.bindObjects[heroID].GameObject.FindChild("Body")!.FindChild("ATK")!.GetComponent<Text>()!.Content;

    [Fact]
    public void TheHudButtonNamesTheListBeforeItWasEverOpened()
    {
        _bed.Step(2);

        var label = _screen.FindChild("HeroesButton")!.FindChild("Label")!.GetComponent<Text>()!;
        Assert.Equal("Heroes", label.Content);
    }

    [Fact]
    public void TheListOpensOnItsCommandWithEveryHeroInListOrderAndClosesAgain()
    {
        // Shows that the rows found later come from the command and were not there from the start.
        Assert.Empty(List.bindObjects);

        KVGame.Command("HeroListOn", KVEntity.Empty);
        _bed.Step(12);

        var views = KVGame.session["HeroesView"];
        // Filtered is honoured here as well, so the comparison holds whatever heroes the default
        // filter hides.
        var expected = views.Where(v => !v["Filtered"]).OrderBy(v => v["BottomOrder"].GetDouble()).Select(v => v.ID!).ToList();
        // With fewer than two rows the order check below would pass trivially.
        Assert.True(expected.Count >= 2, "the new account has too few heroes");
        Assert.Equal(expected, Rows());
        Assert.All(expected.Where(id => views[id]["Type"].ToString() != "Click"), id => Assert.True(views[id]["DetailView1"]["ValueSTR"]));

        KVGame.Command("HeroListOff", KVEntity.Empty);
        _bed.Step(12);

        Assert.False(KVGame.session["HeroList"]);
        Assert.Empty(List.bindObjects);
    }

    [Fact]
    public void AnAttackTypeFilterLeavesTheOtherHeroesOutOfTheList()
    {
        // Set before the list opens, so the first binding of rows already has to respect it.
        KVGame.session["Tabs"]["Hero"]["Filter"]["Type"] = "Ranged";

        KVGame.Command("HeroListOn", KVEntity.Empty);
        _bed.Step(12);

        var views = KVGame.session["HeroesView"];
        // Assert.All passes on an empty sequence, so an empty list has to be ruled out first.
        Assert.NotEmpty(Rows());
        Assert.All(Rows(), id => Assert.Equal("Ranged", views[id]["ATKType"].ToString()));
        // Proves the filter had something to remove: a roster without melee heroes would satisfy
        // the check above by itself.
        Assert.Contains(views, v => v["ATKType"].ToString() == "Melee" && v["Filtered"]);
    }

    [Fact]
    public void ALevelInTheRecordShowsItsNewAttackInTheList()
    {
        KVGame.Command("HeroListOn", KVEntity.Empty);
        _bed.Step(12);
        var hero = Rows().First(id => KVGame.session["HeroesView"][id]["Type"].ToString() != "Click");
        var before = ShownATK(hero);

        // The level goes into the player's record, not the view. UpdateHero carries it into the
        // view, and the steps after it carry the view into the row's text.
        KVGame.session["Player"]["Heroes"][hero]["Level"] = 60;
        HeroManager.UpdateHero(hero);
        _bed.Step(12);

        Assert.NotEqual(before, ShownATK(hero));
        // Formatted with the current culture, since group separators differ: 1234 reads "1,234" in
        // US English.
        Assert.Equal("ATK " + KVGame.session["HeroesView"][hero]["ATK"].GetDouble().ToString("N0", System.Globalization.CultureInfo.CurrentCulture), ShownATK(hero));
    }

    private GameObject RowPart(string heroID, string part) => List.bindObjects[heroID].GameObject.FindChild("Body")!.FindChild(part)!;

    private string RowText(string heroID, string part) => RowPart(heroID, part).GetComponentInChildren<Text>()!.Content;

    [Fact]
    public void TheLevelUpStepTabCyclesOneTenAHundredAndEveryPriceFollowsIt()
    {
        KVGame.Command("HeroListOn", KVEntity.Empty);
        _bed.Step(12);
        var tab = _screen.FindChild("HeroListWindow")!.FindChild("Panel")!.FindChild("LevelUpStep")!;
        var hero = Rows().First(id => KVGame.session["HeroesView"][id]["Type"].ToString() != "Click");
        var view = KVGame.session["HeroesView"][hero];
        var prices = new List<double>();

        // The fourth entry repeats ×1 to show that the tab wraps round after ×100. Each pass
        // checks the state first and presses afterwards.
        foreach (var (label, step) in new[] { ("×1", 1), ("×10", 10), ("×100", 100), ("×1", 1) })
        {
            Assert.Equal("Level up " + label, tab.GetComponentInChildren<Text>()!.Content);
            Assert.Equal(step, KVGame.session["Tabs"]["LevelUpInterval"]["Interval"].GetInt());
            Assert.Equal(Glenspire.Battle.Stats.UnitUtil.GetIntervalCost(view, view["Level"].GetInt()), view["Cost"].GetDouble());
            prices.Add(view["Cost"].GetDouble());
            Press(tab);
            _bed.Step(6);
        }

        Assert.True(prices[0] < prices[1] && prices[1] < prices[2], string.Join(" ", prices));
        // Equal prices at both ×1 stops also show that cycling the step bought no level, as the
        // price depends on the level.
        Assert.Equal(prices[0], prices[3]);
    }

    [Fact]
    public void HoldingLevelUpLevelsTheHeroAgainAndAgainAndItsRowShowsItsNewAttackAndDamage()
    {
        KVGame.Command("HeroListOn", KVEntity.Empty);
        _bed.Step(12);
        var hero = Rows().First(id => KVGame.session["HeroesView"][id]["Type"].ToString() != "Click");
        var view = KVGame.session["HeroesView"][hero];
        // Plenty of gold, so that the length of the hold and not the purse decides how many levels
        // are bought.
        KVGame.session["Player"]["Gold"] = 1e12;
        double level = view["Level"].GetDouble();
        var attack = RowText(hero, "Detail1");
        var damage = RowText(hero, "Detail2");
        var hold = RowPart(hero, "LevelUp").GetComponent<KVUILongPressed>()!;

        hold.OnPointerPress(new PointerEventData(PointerEventData.MouseId));
        // By the timings noted below, two seconds hold seven repeats of one level (0.3 to 1.2 s)
        // and five of two levels (1.35 to 1.95 s), 17 in all; the asserted 14 leaves a margin of
        // three.
        _bed.Seconds(2);
        hold.OnPointerRelease(new PointerEventData(PointerEventData.MouseId));
        _bed.Step(12);

        // Repeats at 0.3 s and every 0.15 s after, from 1.25 s two steps each: well past a tap's one level.
        Assert.True(view["Level"].GetDouble() >= level + 14, $"{level} -> {view["Level"]}");
        // The hold time must be gone after the release, or a later single tap would count as a
        // long press.
        Assert.False(view["LongPressDuration"]);
        Assert.NotEqual(attack, RowText(hero, "Detail1"));
        Assert.NotEqual(damage, RowText(hero, "Detail2"));
        Assert.Equal(view["ATK"].GetDouble(), view["DetailView1"]["Value"].GetDouble());
        Assert.Equal(view["DPS"].GetDouble(), view["DetailView2"]["Value"].GetDouble());
    }

    [Fact]
    public void ThePlaceButtonTakesAHeroOffTheFieldAndThenOffersTheHoldingsOneOfWhichPutsItBack()
    {
        KVGame.Command("HeroListOn", KVEntity.Empty);
        _bed.Step(12);
        var views = KVGame.session["HeroesView"];
        var lineUp = Glenspire.Play.Modes.PlayMode.GetCurrentPlayerSubMode()["Holdings"];
        // The hero has to stand in the line-up already, because the first press is expected to
        // take it off the field.
        var hero = Rows().First(id => lineUp.Any(h => h.ToString() == id));
        var place = List.bindObjects[hero].GameObject.FindChild("Body")!.FindChild("Place")!;
        var strip = _screen.FindChild("HeroListWindow")!.FindChild("Panel")!.FindChild("Placing")!;

        Assert.False(strip.FindChild("Holdings")!.ActiveInHierarchy);
        Press(place);
        _bed.Step(6);
        Assert.False(views[hero]["ParentHandle"]);
        Assert.False(strip.FindChild("Holdings")!.ActiveInHierarchy);

        // The same button now acts differently: with the hero off the field it opens the strip of
        // holdings instead of removing anything.
        Press(place);
        _bed.Step(6);

        Assert.True(strip.FindChild("Holdings")!.ActiveInHierarchy);
        var holdings = strip.GetComponentInChildren<KVUIList>(includeInactive: true)!.bindObjects;
        // Looked up after the removal, so at least the place the hero left can be free.
        var free = KVGame.session["Map"]["Holdings"].First(h => !h["Up"]).ID!;
        Assert.Equal(free, holdings[free].GameObject.FindChild("Label")!.GetComponent<Text>()!.Content);
        Press(holdings[free].GameObject);
        _bed.Step(6);

        Assert.Equal(free, views[hero]["Holding"].ToString());
        Assert.True(views[hero]["ParentHandle"]);
        Assert.False(strip.FindChild("Holdings")!.ActiveInHierarchy);
    }

    /// <summary>
    /// Invokes the button's action directly, without pointer events; the hold test sends press and
    /// release itself because there the duration matters.
    /// </summary>
    private static void Press(GameObject button) => button.GetComponent<KVUIButton>()!.GetFastAction()();
}
