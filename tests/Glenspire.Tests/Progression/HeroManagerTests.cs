/*
 * Covers how a hero's saved record under the session's Player becomes the view that the battle
 * reads, and how later changes reach it. HeroManagerTests works on a small hand-written hero, so
 * its expected numbers can be worked out from the rows in the bed. HeroDataTests boots the shipped
 * data instead and only asks that each hero and ability row is complete and gives usable numbers.
 * In both, a hero is hired first, which writes the record, and the view is created after that.
 */
using Glenspire.Progression.Heroes;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using Glenspire.Testing;
using Glenspire.Tests.Battle.Stats;
using Glenspire.Tests.Battle.World;
using Glenspire.Shell;

namespace Glenspire.Tests.Progression;

public sealed class HeroManagerTests : IDisposable
{
    private readonly StatBed _bed = new(spaces: """
        "Heroes": { "Archer": { "Name": "STR_Hero_Archer", "ATKType": "Ranged", "StatATK": 10, "ATKBase": 10, "ATKSpeedBase": 100, "RangeBase": 40, "TowerRangeBase": 60 } },
        "Abilities": { "Archer": {
          "Archer01": { "MainStat": "ATKRate", "BaseRate": 100, "BonusRate": 50, "RequireRankBase": 1, "RequireRankFactor": 1 },
          "Archer02": { "MainStat": "CriticalRatioBonus", "BaseRate": 0, "BonusRate": 5, "RequireRankBase": 1, "RequireRankFactor": 1 } } }
        """);

    /// <summary>
    /// UnitFactory.World is static and would outlive the test, so it is cleared before the bed
    /// goes.
    /// </summary>
    public void Dispose()
    {
        UnitFactory.World = null;
        _bed.Dispose();
    }

    [Fact]
    public void AFirstHireWritesTheNewRecordOnceAndAViewIsBuiltFromTheData()
    {
        // The level is changed between two hires of the same hero: the second hire must leave the
        // existing record alone, so 7 is still there when the view is built.
        HeroManager.HireHero("Archer")["Level"] = 7;
        HeroManager.HireHero("Archer");

        var view = HeroManager.CreateHeroView("Archer");

        Assert.Equal(7, view["Level"].GetInt());
        Assert.Equal("Ranged", view["BaseATKType"].ToString());
        Assert.Equal("True", view["Abilities"]["Archer01"]["Learned"].ToString());
        // BaseRate 100 plus one BonusRate of 50.
        Assert.Equal(150, view["Abilities"]["Archer01"]["ATKRate"].GetDouble());
        Assert.False(view["Abilities"]["Archer02"].IsExistChild("Learned"));
        Assert.Equal(0, view["Abilities"]["Archer02"]["Level"].GetInt());
        // An ability at level 0 shows what its first level would give, 0 + 5, yet the view's
        // CriticalRatio stays 0 because it is not learned.
        Assert.Equal(5, view["Abilities"]["Archer02"]["Value"].GetDouble());
        // The base attack of 10 at a rate of 150% is 15, and at an attack speed of 100 the DPS
        // comes to the same 15.
        Assert.Equal(15, view["ATK"].GetDouble(), 9);
        Assert.Equal(0, view["CriticalRatio"].GetDouble());
        // The view range is the row's TowerRangeBase of 60, not its RangeBase of 40.
        Assert.Equal(60, view["ViewRange"].GetDouble());
        Assert.Equal(15, view["DPS"].GetDouble(), 9);
        Assert.Equal(10, view["BaseCost"].GetDouble());
        Assert.Contains("HeroesView.Archer", KVGame.sessionCacheKeys);
    }

    /// <summary>
    /// The record is edited directly, so the view stays behind until UpdateMyHeroEntity copies the
    /// new level, rank and ability levels into it. Archer02 at level 2 then gives 2 × 5 = 10.
    /// </summary>
    [Fact]
    public void ARebuildFollowsTheRecordRestartsTheUnitsBuffsAndTellsItsSummons()
    {
        var world = _bed.Units.World;
        HeroManager.HireHero("Archer");
        var view = HeroManager.CreateHeroView("Archer");
        var unit = _bed.Units.MakeUnit("Hero", typeof(RebuildRecorder));
        unit.entity = view.Link()!;
        world.AddUnit(unit);
        view["Summons"]["s"] = world.AddUnit(_bed.Units.MakeUnit("Summon", typeof(RebuildRecorder)));
        // Cleared after the units are set up, so that the journal holds only the lines the rebuild
        // causes.
        Journal.Clear();
        var record = KVGame.session["Player"]["Heroes"]["Archer"];
        record["Level"] = 20;
        record["Rank"] = 3;
        record["Archer02"] = 2;

        IHeroProgression.Current.UpdateMyHeroEntity(view);

        Assert.Equal(20, view["Level"].GetInt());
        Assert.Equal(3, view["Rank"].GetInt());
        Assert.Equal(10, view["CriticalRatioBonus"].GetDouble());
        // The order counts: the hero's own aura line comes before the line of its summon.
        Assert.Equal(["aura:" + unit.entity[UnitKeys.Handle], "summon:" + view["Summons"]["s"]], Journal.Lines);
    }

    /// <summary>
    /// Nobody is hired here, so the session has no Archer record, and the rebuild must not reset
    /// the view to level 0 or drop its learned ability.
    /// </summary>
    [Fact]
    public void AMissingRecordLeavesTheViewsLevelAndAbilitiesAsTheyAre()
    {
        var view = StatBed.View("Archer", """{ "HeroID": "Archer", "Level": 4, "ATKRate": 1, "ATKBase": 10, "Abilities": { "Archer01": { "Learned": "True", "Level": 2 } } }""");

        IHeroProgression.Current.UpdateMyHeroEntity(view);

        Assert.Equal(4, view["Level"].GetInt());
        Assert.Equal("True", view["Abilities"]["Archer01"]["Learned"].ToString());
    }

    [Fact]
    public void TheHeroManagerIsTheGamesProgressionAndPumpsOnItsTick()
    {
        var manager = new HeroManager();
        // With StepManagers off the test drives the ticks itself through KVManager.Update.
        _bed.Units.Game.Boot(new GameBootOptions { Managers = [manager], StepManagers = false });
        Assert.Same(manager, IHeroProgression.Current);
        _bed.Units.Runtime.Scenes.Register("Game", _ => { });
        _bed.Units.Runtime.Scenes.Load("Game");
        // The view starts without an ATK; the value checked at the end is ATKBase 10 times ATKRate
        // 1.
        var view = StatBed.View("Archer", """{ "HeroID": "Archer", "Handle": 1, "Level": 1, "ATKRate": 1, "ATKBase": 10 }""");
        UnitUtil.InitHero(view, "HeroesView.Archer");

        for (int i = 0; i < 30; i++)
            KVManager.Update();

        Assert.Equal(10, view["ATK"].GetDouble());
    }
}

/// <summary>Our heroes as a new player gets them: every one builds a whole view whose numbers are finite and priced.</summary>
public sealed class HeroDataTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public HeroDataTests()
    {
        _bed.Game.Boot(ShippedData.Boot);
        KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = 1;
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void EveryHeroOfTheDataBuildsAPricedViewWithFiniteStats()
    {
        foreach (var row in KVSystem.GetEntities("Heroes"))
        {
            HeroManager.HireHero(row.ID!);
            var view = HeroManager.CreateHeroView(row.ID!);
            // The tapping hero levels with gold only: it has no medal prices.
            bool tapHero = row["Type"].ToString() == "Click";
            // Infinity also passes a test for more than zero, so finiteness is asked for
            // separately.
            foreach (var key in new[] { "ATK", "DPS", "ATKSpeed", "ViewRange", "Cost", "RankUpCost", "CriticalATK" }.Where(k => !tapHero || k != "RankUpCost"))
                Assert.True(view[key].GetDouble() > 0 && double.IsFinite(view[key].GetDouble()), $"{row.ID}.{key} = {view[key]}");
            Assert.True(view["Abilities"].Any(), $"{row.ID} has no abilities");
            foreach (var ability in view["Abilities"])
                Assert.True(tapHero || ability["Cost"].GetDouble() > 0, $"{row.ID}.{ability.ID} has no medal price");
            var summon = view["SummonType"].ToString();
            // An empty SummonType is allowed; any other must name a row of Summons.
            Assert.True(summon.Length == 0 || KVSystem.GetEntity("Summons", summon), $"{row.ID} summons {summon}, which is no summon");
        }
    }

    [Fact]
    public void EveryAbilityRowBelongsToAHeroAndNamesItsMainStatAndText()
    {
        // The outer entity's ID is the hero's, and each row below it must start with that ID, as
        // Archer01 does under Archer.
        foreach (var hero in KVSystem.GetEntities("Abilities"))
        {
            Assert.True(KVSystem.GetEntity("Heroes", hero.ID!), $"abilities of {hero.ID}, which is no hero");
            foreach (var row in hero)
            {
                Assert.True(row["MainStat"].ToString().Length > 0, $"{row.ID} has no main stat");
                Assert.True(KVSystem.GetEntity("Strings", row["Name"].ToString()), $"{row.ID} names no text");
                Assert.True(row.ID!.StartsWith(hero.ID!, StringComparison.Ordinal), $"{row.ID} is not named after {hero.ID}");
            }
        }
    }
}
