/*
 * Checks HeroPlacement on a small PlacementBed: how a saved line-up becomes units in the world,
 * how drops and removals change it, and what counts, flags and leader the session shows
 * afterwards. A line-up is written as "holding:hero" pairs; Save stores it and DeployHeroes builds
 * it. SavedLineUp reads the stored form while HoldingUnits and HeroUnits read the world, and the
 * two can differ. Session, views and line-up are reached through static members, so the bed has to
 * be created before they are used. bed.Boosts keeps the boost calls in order.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Testing;

namespace Glenspire.Tests.Play.Field;

public sealed class HeroPlacementTests
{
    [Fact]
    public void The_saved_line_up_is_deployed_into_its_holdings_and_counted_by_attack_type()
    {
        using var bed = new PlacementBed();
        PlacementBed.Save("1:Knight 2:Archer");

        // False deploys the saved line-up as it stands; true, used further down, fills the
        // holdings automatically.
        HeroPlacement.DeployHeroes(false);

        Assert.Equal("1:Knight 2:Archer", bed.HoldingUnits());
        Assert.Equal("Archer Knight", bed.HeroUnits());
        var knight = PlacementBed.View("Knight");
        Assert.Equal("1", knight["Holding"].ToString());
        Assert.True(knight[UnitKeys.Handle]);
        // Handle is the hero's own unit, ParentHandle the unit of the holding it stands on; the
        // hero must point at the very unit that stands for holding 1.
        Assert.Same(bed.World.GetUnit(knight[UnitKeys.ParentHandle].GetInt()), bed.World.ByTag("Holding").First(u => u.entity["HoldingID"].ToString() == "1"));
        Assert.Equal([true, true, false, false], new[] { "1", "2", "3", "4" }.Select(id => (bool)PlacementBed.Holding(id)["Up"]));
        var session = PlacementBed.Session;
        // Total, melee, ranged, magic: the Knight counts as melee and the Archer as ranged, hence
        // 2, 1, 1, 0.
        Assert.Equal((2, 1, 1, 0), (session["HoldingCount"].GetInt(), session["MeleeHoldingCount"].GetInt(),
            session["RangedHoldingCount"].GetInt(), session["MagicHoldingCount"].GetInt()));
        // Melee and ranged tie at one, so both are flagged major; magic with none is the minor
        // type.
        Assert.Equal("Melee Ranged", Flags(session["MajorATKType"]));
        Assert.Equal("Magic", Flags(session["MinorATKType"]));
        Assert.All(new[] { "Holding1And2ATKRate", "Holding7And8ATKRate", "MajorATKTypeATKRate", "MinorATKTypeATKRate",
            "MajorATKTypeATKSpeedBonus", "MinorATKTypeATKSpeedBonus" }, s => Assert.True(session["Recalc"][s]));
        Assert.Equal("active NormalGame", bed.Boosts.Calls.Last());
    }

    [Fact]
    public void A_saved_holding_the_map_lacks_takes_the_hero_out_of_the_line_up_and_an_unknown_hero_is_left_out()
    {
        using var bed = new PlacementBed();
        PlacementBed.Save("1:Knight 9:Witch 2:Nobody");

        HeroPlacement.DeployHeroes(false);

        Assert.Equal("1:Knight", bed.HoldingUnits());
        // The two bad entries end differently: 9:Witch is erased from the saved line-up, while
        // 2:Nobody stays saved and simply gets no unit and no view.
        Assert.Equal("1:Knight 2:Nobody", PlacementBed.SavedLineUp());
        Assert.False(PlacementBed.Session["HeroesView"]["Nobody"]);
    }

    [Fact]
    public void Automatic_placement_fills_the_holdings_in_map_order_by_order_and_skips_heroes_away_and_the_tapping_hero()
    {
        using var bed = new PlacementBed(holdings: 5);
        // The Tamer is away on an expedition: the hero refresh marks it "Fellowship" from the expedition's list.
        PlacementBed.Session["Fellowships"]["Area"]["Forest"]["Fellowships"]["0"] = "Tamer";

        // Nothing is saved beforehand, so the automatic fill also has to write the line-up. With
        // the Tamer away and the Fighter left out, three heroes are shared among five holdings and
        // holding 4 stays down.
        HeroPlacement.DeployHeroes(true);

        Assert.Equal("1:Archer 2:Knight 3:Witch", PlacementBed.SavedLineUp());
        Assert.Equal("1:Archer 2:Knight 3:Witch", bed.HoldingUnits());
        Assert.False(PlacementBed.Holding("4")["Up"]);
    }

    [Fact]
    public void Dropping_a_hero_on_an_occupied_holding_swaps_the_two_and_both_holding_units_move()
    {
        using var bed = new PlacementBed();
        PlacementBed.Save("1:Knight 2:Archer");
        HeroPlacement.DeployHeroes(false);

        HeroPlacement.EntryDown(PlacementBed.Holding("2"), PlacementBed.View("Knight"));
        bed.Step();

        // Sorted, because the swap may store the pairs in another order.
        Assert.Equal("1:Archer 2:Knight", string.Join(" ", PlacementBed.SavedLineUp().Split(' ').Order(StringComparer.Ordinal)));
        Assert.Equal("1:Archer 2:Knight", bed.HoldingUnits());
        var knightHolding = bed.World.GetUnit(PlacementBed.View("Knight")[UnitKeys.ParentHandle].GetInt())!;
        // Checking the unit's position shows that the holding unit itself moved to X 200, not just
        // the ids.
        Assert.Equal(200, knightHolding.position.X, 3);
        Assert.Equal(("2", "1"), (PlacementBed.View("Knight")["Holding"].ToString(), PlacementBed.View("Archer")["Holding"].ToString()));
    }

    [Fact]
    public void An_unplaced_hero_dropped_on_an_occupied_holding_sends_the_occupant_off_the_field()
    {
        using var bed = new PlacementBed();
        PlacementBed.Save("1:Knight");
        HeroPlacement.DeployHeroes(false);

        // The Witch has no holding to give in exchange, so the Knight loses both of its unit
        // handles and the type counts are made anew.
        HeroPlacement.EntryDown(PlacementBed.Holding("1"), PlacementBed.View("Witch"));

        Assert.Equal("1:Witch", PlacementBed.SavedLineUp());
        Assert.Equal("1:Witch", bed.HoldingUnits());
        Assert.Equal("Witch", bed.HeroUnits());
        Assert.False(PlacementBed.View("Knight")[UnitKeys.ParentHandle]);
        Assert.False(PlacementBed.View("Knight")[UnitKeys.Handle]);
        Assert.Equal(1, PlacementBed.Session["MagicHoldingCount"].GetInt());
        Assert.Equal(0, PlacementBed.Session["MeleeHoldingCount"].GetInt());
    }

    [Fact]
    public void Dropping_a_hero_on_its_own_holding_changes_nothing_and_taking_it_out_empties_the_holding()
    {
        using var bed = new PlacementBed();
        PlacementBed.Save("1:Knight 2:Archer");
        HeroPlacement.DeployHeroes(false);
        // A count no line-up here could give: if it survives, the drop on the hero's own holding
        // left before recounting.
        PlacementBed.Session["HoldingCount"] = 99;

        HeroPlacement.EntryDown(PlacementBed.Holding("1"), PlacementBed.View("Knight"));
        Assert.Equal(99, PlacementBed.Session["HoldingCount"].GetInt());
        Assert.Equal("1:Knight 2:Archer", bed.HoldingUnits());

        HeroPlacement.EntryDown(null, PlacementBed.View("Knight"));
        Assert.Equal("2:Archer", PlacementBed.SavedLineUp());
        Assert.Equal("Archer", bed.HeroUnits());
        Assert.Equal(1, PlacementBed.Session["HoldingCount"].GetInt());
        Assert.False(PlacementBed.Holding("1")["Up"]);
    }

    [Fact]
    public void The_selected_hero_is_placed_into_the_first_free_holding_when_no_hero_is_given()
    {
        using var bed = new PlacementBed();
        PlacementBed.Save("1:Knight");
        HeroPlacement.DeployHeroes(false);

        HeroPlacement.EntryUp(PlacementBed.View("Witch"));
        Assert.Equal("Witch", PlacementBed.Session["EntryUp"][UnitKeys.HeroID].ToString());
        Assert.True(PlacementBed.Session["Events"]["EntryUp"]);
        // EntryUp has put the Witch into the session; EntryDownEmpty looks for the first holding
        // without a hero, which is 2 as the Knight holds 1.
        HeroPlacement.EntryDownEmpty(PlacementBed.Session["EntryUp"]);

        Assert.Equal("1:Knight 2:Witch", PlacementBed.SavedLineUp());
    }

    [Fact]
    public void Taking_the_leader_out_makes_the_tapping_hero_the_leader_and_shows_the_teaser()
    {
        using var bed = new PlacementBed();
        PlacementBed.Save("1:Knight 2:Archer");
        PlacementBed.LineUp["Leader"] = "Knight";
        HeroPlacement.DeployHeroes(false);

        var leader = PlacementBed.Session["CurrentLeader"];
        Assert.Equal(("Knight", "STR_KnightLead", 1), (leader[UnitKeys.HeroID].ToString(), leader["ShortDesc"].ToString(), leader["Order"].GetInt()));
        Assert.Equal("1", PlacementBed.Session["LeaderHolding"].ToString());
        Assert.Equal("STR_KnightLead", bed.Boosts.Added["Leader"]["ShortDesc"].ToString());

        // Moving the leader keeps the lead; LeaderHolding follows it from 1 to 3.
        HeroPlacement.EntryDown(PlacementBed.Holding("3"), PlacementBed.View("Knight"));
        Assert.Equal("3", PlacementBed.Session["LeaderHolding"].ToString());

        // Emptied so that Take(2) below sees the calls of the removal alone.
        bed.Boosts.Calls.Clear();
        HeroPlacement.EntryDown(null, PlacementBed.View("Knight"));

        Assert.Equal("Fighter", PlacementBed.LineUp["Leader"].ToString());
        Assert.Equal("Fighter", PlacementBed.Session["CurrentLeader"][UnitKeys.HeroID].ToString());
        Assert.Equal("STR_LeaderUndeployedTeaser", PlacementBed.Session["Teasers"]["Teaser"]["Desc"].ToString());
        // Both calls use the key Leader, so the removal must come first; in the other order it
        // would take the new leader's bonus away.
        Assert.Equal(["remove Leader", "add Leader Leader"], bed.Boosts.Calls.Take(2));
    }

    [Fact]
    public void A_mode_without_a_leader_drops_the_saved_leader_and_its_bonus()
    {
        using var bed = new PlacementBed("GoldDungeon");
        PlacementBed.LineUp["Leader"] = "Knight";
        PlacementBed.Save("1:Witch");

        HeroPlacement.DeployHeroes(false);

        Assert.False(PlacementBed.LineUp["Leader"]);
        // The removal is asked for although no bonus was added here, so one left over from a mode
        // with a leader would go too.
        Assert.Contains("remove Leader", bed.Boosts.Calls);
        Assert.DoesNotContain(bed.Boosts.Calls, c => c.StartsWith("add Leader", StringComparison.Ordinal));
        Assert.Equal("1:Witch", bed.HoldingUnits());
    }

    [Fact]
    public void Undeploying_keeps_the_line_up_so_deploying_again_restores_it()
    {
        using var bed = new PlacementBed();
        PlacementBed.Save("2:Witch 4:Knight");
        PlacementBed.LineUp["Leader"] = "Witch";
        HeroPlacement.DeployHeroes(false);

        // Clears the world and the session's counts and leader but not the saved line-up, which
        // the second deploy reads back.
        HeroPlacement.UndeployHeroes();
        Assert.Equal("", bed.HoldingUnits());
        Assert.Equal("", bed.HeroUnits());
        Assert.False(PlacementBed.Session["CurrentLeader"]);
        Assert.Equal(0, PlacementBed.Session["HoldingCount"].GetInt());
        Assert.Equal(("2:Witch 4:Knight", "Witch"), (PlacementBed.SavedLineUp(), PlacementBed.LineUp["Leader"].ToString()));

        HeroPlacement.DeployHeroes(false);
        Assert.Equal("2:Witch 4:Knight", bed.HoldingUnits());
        Assert.Equal("Witch", PlacementBed.Session["CurrentLeader"][UnitKeys.HeroID].ToString());
    }

    [Fact]
    public void The_tapping_hero_joins_the_normal_game_only_after_its_tutorial_and_is_never_counted()
    {
        using var bed = new PlacementBed();
        PlacementBed.Save("1:Knight");
        HeroPlacement.DeployHeroes(false);
        Assert.Equal("Knight", bed.HeroUnits());

        HeroPlacement.UndeployHeroes();
        // The flag takes effect at the next deploy, hence the undeploy before it and the deploy
        // after it.
        PlacementBed.Session["Player"]["Tutorials"]["JoinNewHeroFighter"] = true;
        HeroPlacement.DeployHeroes(false);

        Assert.Equal("Fighter Knight", bed.HeroUnits());
        Assert.Equal((1, 1), (PlacementBed.Session["HoldingCount"].GetInt(), PlacementBed.Session["MeleeHoldingCount"].GetInt()));
        HeroPlacement.DropClicker();
        Assert.Equal("Knight", bed.HeroUnits());
        Assert.False(PlacementBed.View("Fighter")[UnitKeys.Handle]);
    }

    [Fact]
    public void A_hero_sent_away_leaves_every_saved_line_up_and_the_current_preset_is_rebuilt()
    {
        using var bed = new PlacementBed();
        // Four places name the Knight besides the current line-up: a second preset's holding and
        // leader, another mode, and an entry under Unlisted.
        var modes = PlacementBed.Session["Player"]["Modes"];
        modes["NormalGame"]["Preset2"]["Holdings"]["3"] = "Knight";
        modes["NormalGame"]["Preset2"]["Leader"] = "Knight";
        modes["GoldDungeon"]["Default"]["Holdings"]["1"] = "Knight";
        modes["Unlisted"]["Default"]["Holdings"]["1"] = "Knight";
        PlacementBed.Save("1:Knight 2:Archer");
        HeroPlacement.DeployHeroes(false);
        Assert.True(HeroPlacement.IsDeployedHero("Knight"));

        HeroPlacement.UndeployHeroInAllModes("Knight");

        Assert.False(HeroPlacement.IsDeployedHero("Knight"));
        Assert.Equal("2:Archer", PlacementBed.SavedLineUp());
        Assert.Equal("Fighter", modes["NormalGame"]["Preset2"]["Leader"].ToString());
        Assert.False(modes["GoldDungeon"]["Default"]["Holdings"]);
        // The clearing does not reach the Unlisted key, so it does not go through whatever stands
        // under Modes.
        Assert.Equal("Knight", modes["Unlisted"]["Default"]["Holdings"]["1"].ToString());
        Assert.Equal("2:Archer", bed.HoldingUnits());
        Assert.True(HeroPlacement.IsDeployedHero("Archer"));
        Assert.False(HeroPlacement.IsDeployedHero("Witch"));
    }

    /// <summary>
    /// Knight, Tamer and Archer give melee 2, ranged 1, magic 0, so one type is most and one least.
    /// When the three numbers are equal, at one each or at zero, each type is both major and minor.
    /// </summary>
    [Theory]
    [InlineData("Knight Tamer Archer", "Melee", "Magic")]
    [InlineData("Knight Archer", "Melee Ranged", "Magic")]
    [InlineData("Knight Archer Witch", "Magic Melee Ranged", "Magic Melee Ranged")]
    [InlineData("", "Magic Melee Ranged", "Magic Melee Ranged")]
    public void The_major_and_minor_attack_types_are_the_most_and_least_numerous_with_ties_flagging_several(
        string heroes, string major, string minor)
    {
        using var bed = new PlacementBed();
        // An empty string must give no ids; without the option Split returns one empty entry and
        // the line-up would read "1:".
        var ids = heroes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        PlacementBed.Save(string.Join(" ", ids.Select((h, i) => $"{i + 1}:{h}")));

        HeroPlacement.DeployHeroes(false);

        Assert.Equal(major, Flags(HeroPlacement.GetMajorATKType()));
        Assert.Equal(minor, Flags(HeroPlacement.GetMinorATKType()));
    }

    [Fact]
    public void A_holding_range_hides_the_holdings_outside_it()
    {
        using var bed = new PlacementBed(holdings: 8);

        HeroPlacement.SetHoldingRange(3, 5);

        // True means hidden: both ends of the range belong to it, so 3, 4 and 5 stay visible.
        Assert.Equal([true, true, false, false, false, true, true, true],
            Enumerable.Range(1, 8).Select(i => (bool)PlacementBed.Holding(i.ToString(System.Globalization.CultureInfo.InvariantCulture))["Hide"]));
    }

    /// <summary>
    /// Keeps the ids of the flags that are set, sorted by ordinal so the expected strings do not
    /// depend on storage order.
    /// </summary>
    private static string Flags(KVEntity flags) =>
        string.Join(" ", flags.Where(f => f).Select(f => f.ID).Order(StringComparer.Ordinal));
}
