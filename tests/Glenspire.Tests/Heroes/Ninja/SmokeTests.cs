/*
 * Checks how the smoke obstacle hands its buffs to units around it, and how they end when a unit
 * leaves, the smoke's time runs out or the Ninja is gone. Each test makes a smoke at the origin,
 * places units at chosen distances and steps frames, since the smoke looks at its surroundings
 * only as frames pass. A Ninja is created beforehand in the constructor because the smoke does not
 * outlive it.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Ninja;

/// <summary>The Ninja's smoke cloud and its buffs (frames of 0.1 s).</summary>
public sealed class SmokeTests : IDisposable
{
    private const string Data = """{ "UnitBinds": { "Obstacle_Smoke": { "Tag": "Obstacle", "RangeBuffAuraScaleBase": 0.02 } } }""";

    private readonly HeroBed _bed = new(Data);
    private readonly Unit _ninja;

    /// <summary>
    /// The Ninja stands 200 away, well outside the range of 50, so that the smoke does not act on
    /// it.
    /// </summary>
    public SmokeTests() => _ninja = _bed.Hero("Ninja", "{}", new Vector3(0, 0, -200));

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The extra text follows the last pair directly and so has to begin with a comma.
    /// </summary>
    private static Unit Smoke(double life = 10, string extra = "") =>
        UnitFactory.MakeObstacle(HeroBed.Json($$"""
            { "Type": "Smoke", "LifeTime": {{life}}, "RangeBuffRangeValue": 50, "SmokeBleedATKRate": 150 {{extra}} }
            """), Vector3.Zero)!;

    private static bool Smoked(Unit unit) => Units.HasBuff(unit, "SmokeBuff");

    [Fact]
    public void ALifeTimeOfZeroStillActsForOneFrame()
    {
        var smoke = Smoke(life: 0);
        var monster = _bed.Monster(new Vector3(10, 0, 0));

        // The smoke acts in the first frame, is gone after the second, and its buff on the monster
        // has ended by the third.
        _bed.Step();
        Assert.True(Smoked(monster));
        Assert.True(smoke.HasEntity);
        _bed.Step();
        Assert.False(smoke.HasEntity);
        _bed.Step();
        Assert.False(Smoked(monster));
    }

    [Fact]
    public void WithoutANinjaTheSmokeLeavesAtItsNextFrame()
    {
        var smoke = Smoke();
        _bed.Step();
        _bed.World.RemoveUnit(_ninja);
        _bed.Step();
        Assert.False(smoke.HasEntity);
        // The session's Smoke flag has to be cleared along with the unit.
        Assert.False(KVGame.session["Smoke"]);
    }

    [Fact]
    public void MonstersAreGivenTheSmokeStrictlyInsideItsRangeAndKeepItUpToTheRange()
    {
        Smoke();
        // Entering needs a distance below 50, but staying allows exactly 50. The monster at 49
        // therefore keeps the buff when moved to 50 and loses it at 51.
        var atEdge = _bed.Monster(new Vector3(50, 0, 0));
        var inside = _bed.Monster(new Vector3(0, 0, 49));

        _bed.Step();
        Assert.False(Smoked(atEdge));
        Assert.True(Smoked(inside));
        var e = inside.entity;
        Assert.Equal(150, e["SmokeBleedATKRate"].GetDouble());
        // No slow rate was given, so no speed entry may appear.
        Assert.False(e["SpeedModifyAdd"]["Smoke"]);
        Assert.True(Units.Buff(inside, "SmokeBuff")["IsDebuff"]);

        inside.position = new Vector3(0, 0, 50);
        _bed.Step(2);
        Assert.True(Smoked(inside));
        inside.position = new Vector3(0, 0, 51);
        _bed.Step(2);
        Assert.False(Smoked(inside));
        Assert.False(e["SmokeBleedATKRate"]);
    }

    [Fact]
    public void HeroesInsideCannotBeDebuffedUntilTheyLeave()
    {
        Smoke(extra: """, "SmokeSlowRate": 40""");
        var hero = _bed.Hero("Archer", "{}", new Vector3(20, 0, 0));
        var monster = _bed.Monster(new Vector3(10, 0, 0));

        _bed.Step();
        Assert.True(hero.entity["CantDebuff"]);
        // Heroes carry the same buff id as monsters, but for them it is not a debuff.
        Assert.False(Units.Buff(hero, "SmokeBuff")["IsDebuff"]);
        // The slow rate of 40 is stored as the fraction 0.4.
        Assert.Equal(0.4, monster.entity["SpeedModifyAdd"]["Smoke"].GetDouble(), 9);

        hero.position = new Vector3(80, 0, 0);
        _bed.Step(2);
        Assert.False(hero.entity["CantDebuff"]);
    }

    [Fact]
    public void ALostMonsterTurnsBackOnceEachTimeItCrossesTheLostCircleOutwards()
    {
        // The lost circle is 50 % of the range of 50, so its radius is 25: a monster at 10 is
        // inside it and one at 30 outside, yet still in the smoke.
        Smoke(extra: """, "SmokeLost": true, "SmokeLostRangeRate": 50""");
        var monster = _bed.Monster(new Vector3(10, 0, 0));
        var e = monster.entity;
        bool Reversed() => EntityRead.Has(e["ReverseMove"], "Smoke");

        _bed.Step();
        Assert.True(Units.HasBuff(monster, "SmokeLostBuff"));
        Assert.True(e["LockSkill"]["SmokeLost"]);
        Assert.False(Reversed());

        monster.position = new Vector3(30, 0, 0);
        _bed.Step();
        Assert.True(Reversed());
        // Staying outside the circle must not flip the direction again; only the crossing counts.
        _bed.Step(3);
        Assert.True(Reversed());

        // The step at 10 lets the smoke see the monster inside again. The next way out then flips
        // the direction a second time, which cancels the reversal while the buff itself stays.
        monster.position = new Vector3(10, 0, 0);
        _bed.Step();
        monster.position = new Vector3(30, 0, 0);
        _bed.Step();
        Assert.False(Reversed());
        Assert.True(Units.HasBuff(monster, "SmokeLostBuff"));
    }
}
