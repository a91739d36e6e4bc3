/*
 * Runs the Druid's tide on a ShotBed and reads the outcome from the entities: the Tide entry under
 * a unit's Buffs, its TideCount, and the ATKRate or DamageRate it changes. Some tests raise the
 * Tide event on a Druid and step the bed until the shots have landed. Others put the buff on a
 * unit by hand, so that the effect of a known count can be read without any flight. In the flight
 * tests the units are placed before the event, and frames must pass before the checks.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Tests.Battle.Attack;

namespace Glenspire.Tests.Heroes;

/// <summary>The Druid's tide with shots that really fly and bounce.</summary>
public sealed class DruidTideTests : IDisposable
{
    /// <summary>
    /// Both rates are percent per count: 10 adds 0.1 to a reached hero's ATKRate for each count, 20
    /// adds 0.2 to the damage a reached monster takes. The range of 15 decides which neighbours the
    /// last splash takes in.
    /// </summary>
    private const string Druid = """
        { "HeroID": "Druid", "TideCountValue": 3, "TideATKRateValue": 10, "TideDamageRateValue": 20, "TideRangeBuffRangeValue": 15, "RelicDurationValue": 8 }
        """;

    private readonly ShotBed _bed = new();

    public DruidTideTests()
    {
        foreach (var name in new[] { "Effects/Tide_LastSplash", "Effects/TideDrop" })
            _bed.Bed.Runtime.Templates.Register(name, _ => { });
    }

    public void Dispose() => _bed.Dispose();

    private Unit MakeDruid(string json = Druid) => _bed.Unit("Hero", Vector3.Zero, json, typeof(Glenspire.Heroes.Druid.Druid));

    /// <summary>
    /// ATKRate starts at 1, so a later reading is the tide's factor itself. The tag decides the
    /// effect: a Hero attacks harder, a Monster takes more damage.
    /// </summary>
    private Unit Reached(string tag, Vector3 at) => _bed.Unit(tag, at, """{ "ATKRate": 1 }""", typeof(BuffUser));

    private static void Tide(Unit druid)
    {
        var context = ShotBed.Json("""
            { "Shoot": "Shots/Tide", "ShootType": "Straight", "ShootTime": 0.2, "BuffIcon": "Sprites/Icons/Tide", "TideEffect": "Effects/TideDrop",
              "TideEventMissileRate": 0.5 }
            """);
        druid.Event("Tide", context);
    }

    /// <summary>
    /// Meant for units that carry the tide; checks for its absence ask EntityRead.Has on Buffs
    /// instead.
    /// </summary>
    private static KVEntity TideOn(Unit unit) => unit.entity[UnitKeys.Buffs]["Tide"];

    [Fact]
    public void TheTideBouncesNearestFirstCountingOneTwoThreeAndTheLastCountsDoubleAndSplashes()
    {
        // The chain runs 10, 30, 50 along X, each hop going to the nearest unit not yet reached.
        // From 30 the Monster at 50 is 20 away and the Hero at (50, 0, 12) about 23, so the
        // Monster is last. Both splashed units stand 12 from it, inside 15, while the one at 90 is
        // 40 away.
        var druid = MakeDruid();
        var hero = Reached("Hero", new Vector3(10, 0, 0));
        var second = Reached("Monster", new Vector3(30, 0, 0));
        var last = Reached("Monster", new Vector3(50, 0, 0));
        var splashedMonster = Reached("Monster", new Vector3(62, 0, 0));
        var splashedHero = Reached("Hero", new Vector3(50, 0, 12));
        var away = Reached("Monster", new Vector3(90, 0, 0));

        Tide(druid);
        _bed.Step(60);

        Assert.Equal(1, TideOn(hero)["TideCount"].GetDouble());
        Assert.Equal(2, TideOn(second)["TideCount"].GetDouble());
        // The third hop would count 3; being the last it counts double, 6, and the splash hands on
        // the doubled value.
        Assert.Equal(6, TideOn(last)["TideCount"].GetDouble());
        Assert.True(EntityRead.Has(TideOn(last), "Shared"));
        Assert.Equal(6, TideOn(splashedMonster)["TideCount"].GetDouble());
        Assert.Equal(6, TideOn(splashedHero)["TideCount"].GetDouble());
        Assert.True(EntityRead.Has(TideOn(splashedMonster), "IsDebuff"));
        Assert.False(EntityRead.Has(away.entity[UnitKeys.Buffs], "Tide"));
        Assert.False(EntityRead.Has(druid.entity[UnitKeys.Buffs], "Tide"));

        Assert.Equal(1.1, hero.entity["ATKRate"].GetDouble(), 9);
        // A splashed hero gains by the full count: 1 + 0.1 x 6 = 1.6. The Monster of the second
        // hop keeps its ATKRate of 1.
        Assert.Equal(1.6, splashedHero.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(1, second.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal("STR_RelicTraits_Druid01_Name", TideOn(hero)["Name"].ToString());
        // The buff starts from RelicDurationValue, 8, and part of it has run off by the end of the
        // 60 frames.
        Assert.InRange(TideOn(hero)["Duration"].GetDouble(), 4, 8);
    }

    /// <summary>
    /// The factor is 1 + 0.2 x count: 1.4 for 2 and 2.2 for 6.
    /// </summary>
    [Theory]
    [InlineData(2, 1.4)]
    [InlineData(6, 2.2)]
    public void AMonsterReachedTakesMoreDamageByItsCount(int count, double factor)
    {
        var monster = Reached("Monster", new Vector3(10, 0, 0));
        var tide = ShotBed.Json("""{ "TideDamageRateValue": 20, "TideATKRateValue": 10, "TideMaxCount": 9, "Duration": 5 }""");
        tide["TideCount"] = count;
        monster.AddBuff("Tide", "Tide", tide);
        var hit = ShotBed.Json("""{ "DamageRate": 1 }""");

        // Raising BeforeHit directly lets the buff change the hit's DamageRate in place, with no
        // attacker or shot involved.
        UnitBuff.Event("BeforeHit", "Tide", monster, TideOn(monster), hit);

        Assert.Equal(factor, hit["DamageRate"].GetDouble(), 9);
        Assert.Equal(1, monster.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void AHeroReachedAttacksHarderUntilTheTideEnds()
    {
        var hero = Reached("Hero", new Vector3(10, 0, 0));
        // Two counts at 10 percent give 1.2, and a Duration of 1 is over well within the 30 frames
        // stepped below.
        var tide = ShotBed.Json("""{ "TideATKRateValue": 10, "TideCount": 2, "TideMaxCount": 3, "Duration": 1 }""");
        hero.AddBuff("Tide", "Tide", tide);
        Assert.Equal(1.2, hero.entity["ATKRate"].GetDouble(), 9);
        var hit = ShotBed.Json("""{ "DamageRate": 1 }""");
        UnitBuff.Event("BeforeHit", "Tide", hero, TideOn(hero), hit);
        Assert.Equal(1, hit["DamageRate"].GetDouble(), 9);

        _bed.Step(30);
        Assert.False(EntityRead.Has(hero.entity[UnitKeys.Buffs], "Tide"));
        Assert.Equal(1, hero.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void WithACountOfOneTheFirstUnitIsTheLastAndSplashes()
    {
        // The searched text must match the constant to the space, or the count stays 3 and the
        // first unit is no longer the last.
        var druid = MakeDruid(Druid.Replace("\"TideCountValue\": 3", "\"TideCountValue\": 1", StringComparison.Ordinal));
        var first = Reached("Monster", new Vector3(10, 0, 0));
        // Ten away from the first unit, so inside the splash range of 15; it receives the doubled
        // count, 1 x 2 = 2.
        var beside = Reached("Hero", new Vector3(20, 0, 0));

        Tide(druid);
        _bed.Step(40);

        Assert.Equal(2, TideOn(first)["TideCount"].GetDouble());
        Assert.Equal(2, TideOn(beside)["TideCount"].GetDouble());
        Assert.Equal(1.2, beside.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void AnImmuneMonsterShedsTheTideAndWithNobodyToReachNothingHappens()
    {
        var druid = MakeDruid();
        // The Druid is alone here, and it does not count as a target of its own tide, so no shot
        // is launched.
        Tide(druid);
        _bed.Step(10);
        Assert.Empty(_bed.Launches.Launches);

        var immune = _bed.Unit("Monster", new Vector3(10, 0, 0), """{ "Immuned": { "Immune": "True" } }""", typeof(BuffUser));
        var tide = ShotBed.Json("""{ "TideCount": 1, "TideMaxCount": 3, "Duration": 5 }""");
        immune.AddBuff("Tide", "Tide", tide);
        _bed.Step();
        Assert.False(EntityRead.Has(immune.entity[UnitKeys.Buffs], "Tide"));
    }
}
