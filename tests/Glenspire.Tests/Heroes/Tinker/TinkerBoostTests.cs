/*
 * Sends "TinkerBoost" to the Tinker and reads the buff it leaves on the turret of each slot. Use
 * replaces the bed with one holding the common Boost columns plus the test's own, then fills the
 * slots, so it has to run before a turret is touched. Stats written on a turret before the event
 * are what the boost multiplies and later gives back. Time passes only through the bed's steps of
 * 0.1 s.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Heroes.Tinker;

/// <summary>The Tinker's boost of its turrets: the ex boost, the fading boost, the robot's extra and the prolonging.</summary>
public sealed class TinkerBoostTests : IDisposable
{
    /// <summary>
    /// A JSON fragment without braces, because the bed joins it into the Tinker's row and Use
    /// appends more columns after a comma.
    /// </summary>
    private const string Boost = """ "TurretBoostRate": 150, "AADurationValue": 5, "ActiveAbility": { "ActiveARangeValue": 10 }, "ActiveARangeAddValue": 5 """;

    private TinkerBed _t = new(Boost);

    public void Dispose() => _t.Dispose();

    private void Use(string columns)
    {
        // The old bed goes before the new one is built, since both work on the static
        // KVGame.session. The step then gives the new Tinker a first frame before its slots are
        // filled.
        _t.Dispose();
        _t = new TinkerBed(Boost + ", " + columns);
        _t.Step();
        _t.SummonAll();
    }

    private KVEntity BoostOf(int slot) => _t.Slot(slot)!.entity["Buffs"]["TinkerBoost"];

    [Theory]
    [InlineData(0, true)]
    [InlineData(29, true)]
    [InlineData(30, false)]
    [InlineData(99, false)]
    public void TheExBoostFiresOnDrawsBelowItsChance(int draw, bool ex)
    {
        Use(""" "TinkerBoostExRatioValue": 30, "TinkerBoostExRate": 200 """);
        // Queued only after Use, so that nothing drawn during the setup can take the value meant
        // for the ex roll.
        BattleRandom.Source = new QueuedRandom(draw);

        _t.Tinker.Event("TinkerBoost", KVEntity.Empty);

        // The ex boost multiplies, 150 x 200 / 100 = 300, while the slow part stays at the plain
        // 150 - 100 = 50 in both outcomes.
        Assert.Equal(ex ? 300 : 150, BoostOf(1)["TurretBoostRate"].GetDouble(), 6);
        Assert.Equal(ex ? 1 : 0, HeroEventsHeard("STR_TinkerBoostEx"));
        Assert.Equal(50, BoostOf(1)["SlowTurretBoostRateValue"].GetDouble(), 6);
    }

    [Fact]
    public void WithoutAnExRateTheExBoostIsThePlainBoostApartFromTheChat()
    {
        Use(""" "TinkerBoostExRatioValue": 30 """);
        // A draw of 0 is below the ratio of 30, so the ex roll succeeds and only the missing rate
        // keeps the boost at 150.
        BattleRandom.Source = new QueuedRandom(0);

        _t.Tinker.Event("TinkerBoost", KVEntity.Empty);

        Assert.Equal(150, BoostOf(1)["TurretBoostRate"].GetDouble(), 6);
    }

    [Fact]
    public void EveryTurretIsBoostedWhileTheBoostRunsAndGetsItsStatsBackAtItsEnd()
    {
        Use(""" "TinkerBoostATKRate": 120 """);
        var turret = _t.Slot(2)!.entity;
        turret["ATKRate"] = 100;
        turret["RangeValue"] = 40;
        turret["TowerRangeValue"] = 40;

        _t.Tinker.Event("TinkerBoost", KVEntity.Empty);

        // 100 x 1.5 x 1.2 = 180. The slow value adds points instead, 50 + 20 = 70, and the range
        // grows by the 10 + 5 of the Boost columns, from 40 to 55.
        Assert.Equal(180, turret["ATKRate"].GetDouble(), 6);
        Assert.Equal(180, turret["BuffATKAdd"].GetDouble(), 6);
        Assert.Equal(70, turret["SlowTurretBoostRateValue"].GetDouble(), 6);
        Assert.Equal(55, turret["TowerRangeValue"].GetDouble(), 6);
        Assert.All(Enumerable.Range(1, 3), i => Assert.True(BoostOf(i)));

        // 6 s, past the boost's 5 s, so the stats must be back at the values written above.
        _t.Step(60);

        Assert.False(BoostOf(2));
        Assert.Equal(100, turret["ATKRate"].GetDouble(), 6);
        Assert.Equal(40, turret["TowerRangeValue"].GetDouble(), 6);
        Assert.False(EntityRead.Has(turret, "BuffATKAdd"));
    }

    [Fact]
    public void TheFadingBoostIsOneAndAHalfWithFiveSecondsLeftAndFallsToThePlainBoost()
    {
        Use(""" "TurretBoostPerLeftDurationRateValue": 10 """);
        var turret = _t.Slot(1)!.entity;
        turret["ATKRate"] = 100;
        _t.Slot(1)!.entity["TurretBoostPerLeftDurationRateValue"] = 10;

        _t.Tinker.Event("TinkerBoost", KVEntity.Empty);

        // Each second left adds 10 percent: 1 + 5 x 0.1 = 1.5, and 150 x 1.5 = 225.
        Assert.Equal(1.5, BoostOf(1)["TurretBoostRateMultiplier"].GetDouble(), 6);
        Assert.Equal(225, BoostOf(1)["TurretBoostRate"].GetDouble(), 6);
        Assert.Equal(225, turret["ATKRate"].GetDouble(), 6);

        _t.Step(25);
        // Uses the duration really left after 25 frames, about half of it, so the check does not
        // hang on how the countdown rounds.
        double left = BoostOf(1)["Duration"].GetDouble();
        Assert.Equal(1 + left * 0.1, BoostOf(1)["TurretBoostRateMultiplier"].GetDouble(), 6);
        Assert.Equal(150 * (1 + left * 0.1), turret["BuffATKAdd"].GetDouble(), 6);
    }

    [Fact]
    public void TheSuperRobotTakesItsEnhanceOnTheAttackAndItsPointsOnTheSlow()
    {
        Use(""" "SuperRobotEnhanceRate": 120, "CanSummonSuperRobot": "True", "BuffATKRate": 20 """);
        // The slow kind is not unlocked here, so two toggles lead from the default over
        // "TurretBuff" to the robot.
        _t.Toggle(1);
        _t.Toggle(1);
        Assert.Equal("TurretSuperRobot", _t.Kinds()[0]);

        _t.Tinker.Event("TinkerBoost", KVEntity.Empty);

        // The enhancement multiplies the attack, 150 x 1.2 = 180, but adds its 20 points to the
        // slow, 50 + 20 = 70. Slot 2 holds no robot and keeps 150.
        Assert.Equal(180, BoostOf(1)["TurretBoostRate"].GetDouble(), 6);
        Assert.Equal(70, BoostOf(1)["SlowTurretBoostRateValue"].GetDouble(), 6);
        Assert.Equal(150, BoostOf(2)["TurretBoostRate"].GetDouble(), 6);
    }

    /// <summary>
    /// With three boosted slots 7.5 + 1 = 8.5 is cut to the cap of 8. With two of three boosted the
    /// time stays at 7.5.
    /// </summary>
    [Theory]
    [InlineData(3, 7.5, 8)]
    [InlineData(2, 7.5, 7.5)]
    public void AnAttackProlongsEveryBoostUpToTheCapOnlyWhileEverySlotIsBoosted(int boosted, double left, double after)
    {
        Use("");
        foreach (var i in Enumerable.Range(1, 3))
        {
            var e = _t.Slot(i)!.entity;
            e["AADurationAddPerTurretAttackValue"] = 1;
            e["MaxAADurationAddValue"] = 8;
            e["SummonCountValue"] = 3;
        }
        _t.Tinker.Event("TinkerBoost", KVEntity.Empty);
        if (boosted < 3)
            _t.Slot(3)!.RemoveBuff("TinkerBoost");
        // The durations are written after this frame, because a frame run later would count them
        // down and spoil the exact comparison.
        _t.Step();
        foreach (var i in Enumerable.Range(1, boosted))
            BoostOf(i)["Duration"] = left;

        _t.Slot(1)!.Event("Attack", KVEntity.Empty);

        Assert.All(Enumerable.Range(1, boosted), i => Assert.Equal(after, BoostOf(i)["Duration"].GetDouble(), 6));
    }

    /// <summary>
    /// Answers -1 when the recorder is missing, so that a test expecting 0 chats fails instead of
    /// passing by accident.
    /// </summary>
    private int HeroEventsHeard(string name) =>
        _t.Tinker.GameObject.GetComponent<HeroEvents>() is { } heard ? heard.Of("SkillChat").Count(c => c["Name"].ToString() == name) : -1;
}
