/*
 * Checks where the Pyromancer's meteors start, whom they aim at and how strong they are, and then
 * how the fire spirit lends its bonuses. The hero carries an AimRecorder, which keeps the target,
 * start point and rate of each attack, so a cast can be judged right after the MeteorFall event
 * without stepping the world. The spirit's tests raise the FireSpirit event, read the columns of
 * the chosen heroes, and step only to see the bonuses taken back.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes.Pyromancer;

/// <summary>The Pyromancer's meteor casts and its fire spirit.</summary>
public sealed class PyromancerTests : IDisposable
{
    /// <summary>
    /// The cap on the stage count is a global variable given when the bed is built. At 100 it stays
    /// out of the way; the test of the cap builds a bed of its own.
    /// </summary>
    private readonly HeroBed _bed = new("""{ "GlobalVariable": { "StageHeroCheckMaxValue": 100 } }""");

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Without the recorder beside the behaviour there would be no list of attacks to check.
    /// </summary>
    private Unit Pyro(string json) =>
        _bed.Hero("Pyromancer", json, Vector3.Zero, typeof(Glenspire.Heroes.Pyromancer.Pyromancer), typeof(AimRecorder));

    private static KVEntity Cast(string json = "{}") => HeroBed.Json(json);

    [Fact]
    public void AVolleyFromAStartPointTrailsAwayFromItAndEveryPassComesThreefoldAtAFullChance()
    {
        // Two passes, each tripled by the chance of 100, make six meteors.
        var pyro = Pyro("""{ "MeteorFallCountValue": 2, "Meteor3XValue": 100 }""");
        var monster = _bed.Monster(new Vector3(50, 0, 0));

        pyro.Event("MeteorFall", Cast($$"""{ "TargetHandle": {{Units.Handle(monster)}}, "ShootStartPosition": { "X": 5, "Y": 0, "Z": 5 } }"""));

        var from = AimRecorder.Of(pyro).Attacks.Select(m => m.From).ToList();
        Vector3 start = new(5, 0, 5);
        // The first meteor leaves from the start point itself; the others lie behind and above it
        // at growing multiples, 10, 20, 20, 30 and 40. The second, for example, starts at (5, 0,
        // 5) + (-10, 20, -10) = (-5, 20, -5).
        Assert.Equal([start, start + new Vector3(-1, 2, -1) * 10, start + new Vector3(-1, 2, 0) * 20,
            start + new Vector3(1, 2, -1) * 20, start + new Vector3(-1, 2, -1) * 30, start + new Vector3(-1, 2, 0) * 40], from);
        // The handle in the context also becomes the Pyromancer's own target.
        Assert.Same(monster, pyro.target);
    }

    [Fact]
    public void WithoutAStartPointMeteorsStartHighAboveTheirTargetsAndMultiCastCoversTheNearestOthers()
    {
        // A MultiCastValue of 1 adds one more target. Of the two candidates, 40 and 150 from the
        // first monster, the nearer one is taken.
        var pyro = Pyro("""{ "MeteorFallCountValue": 1, "MultiCastValue": 1, "Range": 200 }""");
        var first = _bed.Monster(new Vector3(50, 0, 0));
        var far = _bed.Monster(new Vector3(50, 0, 150));
        var near = _bed.Monster(new Vector3(50, 0, 40));
        pyro.target = first;

        pyro.Event("MeteorFall", Cast());

        var meteors = AimRecorder.Of(pyro).Attacks;
        // Without a start point the offset counts from each target: the first meteor starts at
        // (50, 0, 0) + (100, 200, -100) = (150, 200, -100). The extra one uses the multiple 135
        // instead of 100.
        Assert.Equal([(Units.Handle(first), first.position + new Vector3(1, 2, -1) * 100), (Units.Handle(near), near.position + new Vector3(1, 2, -1) * 135)],
            meteors.Select(m => (m.Target, m.From)));
        // The additional cast aims at another monster without changing the Pyromancer's target.
        Assert.Same(first, pyro.target);
        Assert.NotEqual(Units.Handle(far), meteors[1].Target);
    }

    [Theory]
    // The counted-meteor steps: 25 counted at 10 a step and 5 % a step gives 1.1; the cap comes first.
    [InlineData(25, 10, 100, 1.1)]
    [InlineData(25, 10, 15, 1.05)]
    // A missing or zero step gives no bonus instead of a division by zero.
    [InlineData(25, 0, 100, 1.0)]
    public void TheCastsFactorComesFromTheCappedStageCount(int counted, int step, int cap, double rate)
    {
        using var bed = new HeroBed($$"""{ "GlobalVariable": { "StageHeroCheckMaxValue": {{cap}} } }""");
        var pyro = bed.Hero("Pyromancer", $$"""
            { "MeteorFallCountValue": 2, "MeteorATKPerStageMeteorCountRateValue": 5, "StageMeteorCountValue": {{step}}, "StageMeteorCount": {{counted}} }
            """, Vector3.Zero, typeof(Glenspire.Heroes.Pyromancer.Pyromancer), typeof(AimRecorder));
        pyro.target = bed.Monster(new Vector3(50, 0, 0));

        pyro.Event("MeteorFall", Cast());

        // Only whole steps count: 25 / 10 gives 2 steps of 5 %, so 1.1; capped at 15 it gives 1
        // step, so 1.05. Both meteors of the cast carry the same rate.
        Assert.All(AimRecorder.Of(pyro).Attacks, m => Assert.Equal(rate, m.Rate, 9));
        // The cast adds its two passes to the stored count. The cap limits only the reading, so
        // with a cap of 15 the count still goes from 25 to 27.
        Assert.Equal(counted + 2, pyro.entity["StageMeteorCount"].GetInt());
    }

    [Fact]
    public void TheInRangeFactorAppliesWithinTheRangeAndACastWithoutPassesDropsNothing()
    {
        // The monster at 50 is within the range of 60, so the rate is 150 / 100 = 1.5.
        var pyro = Pyro("""{ "MeteorFallCountValue": 1, "RangeValue": 60, "MeteorATKInRangeRate": 150 }""");
        pyro.target = _bed.Monster(new Vector3(50, 0, 0));
        pyro.Event("MeteorFall", Cast());
        Assert.Equal(1.5, AimRecorder.Of(pyro).Attacks.Single().Rate, 9);

        // A count of false means no passes. The recorder still holds only the earlier meteor, yet
        // the cast has already taken over the new target.
        pyro.entity["MeteorFallCountValue"] = false;
        var other = _bed.Monster(new Vector3(0, 0, 80));
        pyro.Event("MeteorFall", Cast($$"""{ "TargetHandle": {{Units.Handle(other)}} }"""));
        Assert.Single(AimRecorder.Of(pyro).Attacks);
        Assert.Same(other, pyro.target);
    }

    [Theory]
    // Splash of its own is kept; a stored 0 or no splash at all is lent and taken back exactly.
    [InlineData("""{ "Splash": 30 }""", 30, 30)]
    [InlineData("""{ "Splash": 0 }""", 25, 0)]
    [InlineData("{}", 25, null)]
    public void TheSpiritLendsSplashOnlyToHeroesWithoutAndGivesBackWhatStoodBefore(string holder, int during, int? after)
    {
        // The ratio of 0.5 scales what is lent of the meteor chance: 20 * 0.5 = 10 and 4 * 0.5 =
        // 2. The attack rate of 200 % applies in full to the ally's 100.
        var pyro = Pyro("""{ "FireSpiritCountValue": 5, "RelicDurationValue": 1, "FireSpiritSplashValue": 25, "FireSpiritATKRate": 200, "FireSpiritMeteoRatio": 0.5, "MeteorFallRatioValue": 20, "MeteorFallRatioAddValue": 4 }""");
        var ally = _bed.Hero("Archer", holder, Vector3.One);
        ally.entity["ATKRate"] = 100;

        pyro.Event("FireSpirit", Cast("""{ "BuffIcon": "Sprites/Icons/Fire", "Y": 20 }"""));

        Assert.Equal(during, ally.entity["Splash"].GetInt());
        Assert.Equal(200, ally.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(10, ally.entity["FireSpiritMeteorFallRatioValue"].GetDouble(), 6);
        Assert.Equal(2, ally.entity["FireSpiritMeteorFallRatioAddValue"].GetDouble(), 6);
        _bed.Step(12);
        Assert.False(Units.HasBuff(ally, "FireSpirit"));
        // A missing column also reads as 0, so its existence is checked separately. That separates
        // the hero who had a stored 0 from the one who had no splash.
        Assert.Equal(after is not null, ally.entity.IsExistChild("Splash"));
        Assert.Equal(after ?? 0, ally.entity["Splash"].GetInt());
        Assert.Equal(100, ally.entity["ATKRate"].GetDouble(), 6);
        Assert.False(EntityRead.Has(ally.entity, "FireSpiritMeteorFallRatioValue"));
    }

    [Fact]
    public void TheSpiritGoesToThePyromancerAndDrawnHeroesButNeverTheTappingHeroAndEndsWithThePyromancer()
    {
        var pyro = Pyro("""{ "FireSpiritCountValue": 1, "FireSpiritMeteoRatio": 1, "MeteorFallRatioValue": 20 }""");
        var allies = Enumerable.Range(0, 3).Select(i => _bed.Hero("Ally" + i, "{}", Vector3.One * i)).ToList();
        var tapper = _bed.Hero("Fighter", """{ "Type": "Click" }""", Vector3.One);

        pyro.Event("FireSpirit", Cast());

        Assert.True(Units.HasBuff(pyro, "FireSpirit"));
        // The Pyromancer carries the spirit but is not lent a meteor chance, since the column it
        // would be taken from is already its own.
        Assert.False(EntityRead.Has(pyro.entity, "FireSpiritMeteorFallRatioValue"));
        // One ally is drawn for the count of 1. Which one is left open, so the test checks the
        // number and not the name.
        Assert.Single(allies, a => Units.HasBuff(a, "FireSpirit"));
        Assert.False(Units.HasBuff(tapper, "FireSpirit"));

        // A count above the three allies reaches all of them, and still passes over the tapping
        // hero, so that hero is excluded by rule and not by the draw.
        pyro.entity["FireSpiritCountValue"] = 9;
        pyro.Event("FireSpirit", Cast());
        Assert.All(allies, a => Assert.True(Units.HasBuff(a, "FireSpirit")));
        Assert.False(Units.HasBuff(tapper, "FireSpirit"));

        // The spirit depends on its source: one step after the Pyromancer leaves, the allies have
        // lost it.
        _bed.World.RemoveUnit(pyro);
        _bed.Step();
        Assert.All(allies, a => Assert.False(Units.HasBuff(a, "FireSpirit")));
    }
}
