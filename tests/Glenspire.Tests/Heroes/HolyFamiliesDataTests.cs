/*
 * Runs the shipped Monk, Queen and Paladin as units and checks their behaviours, buffs and shared
 * session entries. Learned decides which abilities a hero is hired with; Hire passes them to the
 * field, while HireAwakened writes them into the record itself so that an awakening can be added
 * before the unit is made. One test lets a fight bring the buffs about, another raises the Queen's
 * event by hand.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;

namespace Glenspire.Tests.Heroes;

/// <summary>The Monk, the Queen and the Paladin of our data, hired with every ability learned, fighting on the field.</summary>
public sealed class HolyFamiliesDataTests : IDisposable
{
    /// <summary>
    /// Hire and HireAwakened index this table directly, so a hero missing from it throws. The
    /// Knight therefore has an entry, though it learns nothing.
    /// </summary>
    private static readonly Dictionary<string, string[]> Learned = new()
    {
        ["Monk"] = ["Monk01", "Monk02", "Monk03", "Monk06", "Monk07"],
        ["Queen"] = ["Queen01", "Queen02", "Queen03", "Queen04", "Queen05"],
        ["Paladin"] = ["Paladin01", "Paladin02", "Paladin03", "Paladin04", "Paladin05"],
        ["Knight"] = [],
    };

    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    private Unit Hire(string heroID, Vector3 at) => _f.Hire(heroID, Learned[heroID], at);

    [Theory]
    [InlineData("Monk", "CRUSADE", "PURIFY")]
    [InlineData("Queen", "NOBILITY", "DRAFTCALL")]
    [InlineData("Paladin", "ACTIVEAURA", "RELIC")]
    public void EachHeroGetsItsBehaviourAndTheActionsOfItsSkills(string heroID, string active, string relic)
    {
        FamilyChecks.HasBehaviourAndActions(Hire(heroID, Vector3.Zero), heroID, active, relic: null, relic);
    }

    [Fact]
    public void OurQueenCallsHerVassalsAndOurPaladinsAuraReachesThem()
    {
        var queen = Hire("Queen", Vector3.Zero);
        // The three vassals stand 80 from the Queen on different sides.
        var vassals = new[] { Hire("Monk", new Vector3(-80, 0, 0)), Hire("Paladin", new Vector3(80, 0, 0)), Hire("Knight", new Vector3(0, 0, 80)) };
        _f.Monster(new Vector3(30, 0, 30));

        // No event is raised by hand: the fight itself has to bring the call. The buff must be on
        // the three vassals at the same moment, and only then does the wait for the Paladin's aura
        // begin, with a far longer limit.
        _f.Bed.Game.RunUntil(() => vassals.All(v => v.entity["Buffs"].IsExistChild("VassalCallATKRate")), 120);
        _f.Bed.Game.RunUntil(() => KVGame.session["PaladinBuff"].IsExist() && KVGame.session["PaladinBuff"].Count() >= 2, 1800);
        _ = queen;
    }

    [Fact]
    public void OurAwakeningsGiveTheQueenHerCallAuraAndThePaladinItsMobileAura()
    {
        var queen = HireAwakened("Queen", "Awaken_Queen_CallRangeATKRate1", Vector3.Zero);
        var paladin = HireAwakened("Paladin", "Awaken_Paladin_MobileActiveAura1", new Vector3(40, 0, 0));
        // Both rates are checked before the event, so an awakening that gives nothing is told
        // apart from an aura that does not reach.
        Assert.True(queen.entity["CallRangeATKRate"].GetDouble() > 0);
        Assert.True(paladin.entity["MobileActiveAuraATKRate"].GetDouble() > 0);

        queen.Event("Nobility", KVEntity.Empty);
        _f.Bed.Game.Step(2);

        Assert.True(paladin.entity["Buffs"].IsExistChild("Dejure"));
        // The rate buff's name ends in the Queen's handle, so it has to be built from the unit at
        // hand.
        Assert.True(paladin.entity["Buffs"].IsExistChild("DejureATKRate" + queen.entity["Handle"]));
        Assert.True(KVGame.session["Paladin"].IsExist());
    }

    /// <summary>Hires the hero with its data's abilities learned and the awakening on its first page, on the field at the point.</summary>
    private Unit HireAwakened(string heroID, string awakening, Vector3 at)
    {
        // Abilities and awakening go into the record before the view and the unit are built from
        // it; nothing refreshes the hero afterwards.
        var record = HeroManager.HireHero(heroID);
        foreach (var id in Learned[heroID])
            record[id] = 1;
        record["AwakenAbils"][awakening]["Level"] = 1;
        HeroManager.CreateHeroView(heroID);
        var hero = UnitFactory.MakeHeroUnit(heroID, at, false);
        _f.World.AddUnit(hero);
        return hero;
    }
}
