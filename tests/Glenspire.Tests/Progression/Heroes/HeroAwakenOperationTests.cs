/*
 * Exercises HeroManager's state-changing operations and checks each of the places they write to:
 * the saved record, the hero's view, the units standing in the holdings and the session's event
 * lists. The constructor saves a line-up and then deploys it, in that order, so Knight and Witch
 * have units on the field and Archer has none. The expected strings use the line-up form of
 * holding number, colon, hero.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.Play.Field;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>The operations that hires, awakening, awaken pages and exceed traits end in, on a field with a line-up.</summary>
public sealed class HeroAwakenOperationTests : IDisposable
{
    private readonly PlacementBed _bed = new();

    public HeroAwakenOperationTests()
    {
        PlacementBed.Save("2:Knight 3:Witch");
        HeroPlacement.DeployHeroes(false);
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Record(string heroID) => KVGame.session["Player"]["Heroes"][heroID];

    [Fact]
    public void AnAwakenedHeroStandsInTheSameHoldingWithANewUnitAndOneOffTheFieldStaysOff()
    {
        // The handle is read before the awakening, because the old unit is replaced and the view
        // then carries the new unit's handle.
        var oldUnit = PlacementBed.View("Knight")[UnitKeys.Handle].GetInt();
        // Basic is made the active costume first, so that the switch to the Awaken costume can be
        // seen on both.
        KVGame.session["Player"]["Costumes"]["Knight"]["Basic"]["Active"] = true;

        HeroManager.Awaken("Knight", 1);
        HeroManager.Awaken("Archer", 2);

        Assert.Equal("2:Knight 3:Witch", PlacementBed.SavedLineUp());
        Assert.Equal("2:Knight 3:Witch", _bed.HoldingUnits());
        Assert.NotEqual(oldUnit, PlacementBed.View("Knight")[UnitKeys.Handle].GetInt());
        // A view without a parent handle stands in no holding: awakening Archer must not put it on
        // the field.
        Assert.False(PlacementBed.View("Archer")[UnitKeys.ParentHandle]);
        Assert.Equal("1 2", $"{Record("Knight")["Awaken"]} {Record("Archer")["Awaken"]}");
        var costumes = KVGame.session["Player"]["Costumes"]["Knight"];
        Assert.False(costumes["Basic"]["Active"]);
        Assert.True(costumes["Awaken"]["Active"] && costumes["Awaken"]["Acquired"]);
        var awakened = KVGame.session["Events"]["Awaken"].Select(e => e[UnitKeys.HeroID].ToString()).ToList();
        Assert.Equal(["Knight", "Archer"], awakened);
        // The event must carry the handle of the new unit, not the one read at the start.
        Assert.Equal(PlacementBed.View("Knight")[UnitKeys.Handle].GetInt(), KVGame.session["Events"]["Awaken"].First()[UnitKeys.Handle].GetInt());
    }

    [Fact]
    public void AHireOfAHiredHeroAddsPromotionExperienceAndANewHireRaisesItsEventButNotForTheTappingHero()
    {
        // Knight already has a record, so the 5 goes to PromoteExp and no event is raised; the
        // tapping hero raises none either.
        HeroManager.HireHero("Knight", 5);
        HeroManager.HireHero("Fighter", 0);
        Assert.False(KVGame.session["Events"]["HireHero"]);
        Assert.Equal(5, Record("Knight")["PromoteExp"].GetInt());

        // Clearing the record and refreshing the views makes Tamer unhired, so the next hire
        // counts as a new one. Its amount of 3 is then not added as promotion experience.
        KVGame.session["Player"]["Heroes"]["Tamer"] = false;
        HeroManager.UpdateHeroes(true);
        HeroManager.HireHero("Tamer", 3);

        Assert.Equal(1, Record("Tamer")["Level"].GetInt());
        Assert.Equal(0, Record("Tamer")["PromoteExp"].GetInt());
        Assert.True(PlacementBed.View("Tamer"));
        Assert.Equal(["Tamer"], KVGame.session["Events"]["HireHero"].Select(e => e[UnitKeys.HeroID].ToString()));
    }

    [Fact]
    public void AwakenAbilitiesLiveOnTheRecordsCurrentPageAndAPageChangeMovesTheViewsPageFlag()
    {
        var ability = JsonLoader.Parse("""{ "Level": 1, "AddTime": 5 }""")!;
        HeroManager.AwakenAbilityBuy("Knight", "Focus", ability);
        ability["Level"] = 9;
        // The 3 is stored as the level itself: neither 1 + 3 nor the 9 set on the caller's entity
        // may show.
        HeroManager.AwakenAbilityUp("Knight", "Focus", 3);
        Assert.Equal(3, Record("Knight")["AwakenAbils"]["Focus"]["Level"].GetInt());

        // Page 1 lives under AwakenAbils and page 2 under AwakenAbils2, so Rush, bought after the
        // change, must appear only in the second.
        HeroManager.AwakenPageChange("Knight", 2);
        HeroManager.AwakenAbilityBuy("Knight", "Rush", JsonLoader.Parse("""{ "Level": 1 }""")!);
        Assert.Equal(2, Record("Knight")["CurrentAwakenPage"].GetInt());
        Assert.True(PlacementBed.View("Knight")["AwakenPage"]["2"]["On"]);
        Assert.True(Record("Knight")["AwakenAbils2"]["Rush"]);
        Assert.False(Record("Knight")["AwakenAbils"]["Rush"]);

        HeroManager.AwakenPageChange("Knight", 1);
        // A refund acts on the current page, which is why page 1 is chosen again first; Rush on
        // page 2 stays.
        HeroManager.AwakenAbilityRefund("Knight", "Focus");
        Assert.False(PlacementBed.View("Knight")["AwakenPage"]["2"]["On"]);
        Assert.False(Record("Knight")["AwakenAbils"]["Focus"]);
        Assert.True(Record("Knight")["AwakenAbils2"]["Rush"]);
    }

    [Fact]
    public void ExceedTraitsRiseGoIntoSlotsOutOfThemAndReset()
    {
        HeroManager.ExceedTraitUp("Knight", "Steady", 4);
        HeroManager.ExceedTraitActive("Knight", "Steady", JsonLoader.Parse("""{ "V": 2 }""")!["V"]);
        Assert.Equal("4 2", $"{Record("Knight")["ExceedTraits"]["Steady"]["Level"]} {Record("Knight")["ExceedTraits"]["Steady"]["ActiveSlot"]}");

        // An empty slot value takes the trait out of its slot by removing the ActiveSlot child
        // altogether, not by storing a zero.
        HeroManager.ExceedTraitActive("Knight", "Steady", KVEntity.Empty);
        Assert.False(Record("Knight")["ExceedTraits"]["Steady"].IsExistChild("ActiveSlot"));

        HeroManager.ExceedTraitReset("Knight");
        Assert.False(Record("Knight")["ExceedTraits"]);
    }
}
