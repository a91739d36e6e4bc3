/*
 * Checks the life of an ice stone: it holds nearby monsters, then releases them and can slow and
 * damage those in range. Tests of the plain stone make it through UnitFactory with a chosen
 * lifetime, while the blizzard tests raise the Frost Mage's IceStone event. The Frost Mage
 * supplies the melt and burst settings from her entity and also makes the burst attacks, so the
 * results are read from her recorder.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes.Frostmage;

/// <summary>The ice stone's hold, its melt and burst, and its blizzard form.</summary>
public sealed class IceStoneTests : IDisposable
{
    private readonly FrostBed _f = new("""{ "IceStoneRangeValue": 60, "SummonDurationValue": 1 }""");

    public void Dispose() => _f.Dispose();

    private Unit Stone(Vector3 at, double life = 1)
    {
        var context = HeroBed.Json($$"""{ "Type": "IceStone", "LifeTime": {{life}} }""");
        return UnitFactory.MakeObstacle(context, at)!;
    }

    /// <summary>
    /// The stone's hold is its own key under CantMove, so holds from other sources do not count
    /// here.
    /// </summary>
    private static bool Held(Unit m) => EntityRead.Has(m.entity["CantMove"], "IceStone");

    [Fact]
    public void AStoneHoldsWithinTwentyFromItsFirstFrameNeverAnEnragedMonsterAndReleasesAllAtItsEnd()
    {
        var near = _f.Monster(new Vector3(115, 0, 0));
        var enraged = _f.Monster(new Vector3(95, 0, 0), """{ "StageRage": "True" }""");
        var later = _f.Monster(new Vector3(150, 0, 0));

        var stone = Stone(new Vector3(100, 0, 0));
        // No frame has been stepped, so the hold was applied while the stone was being made. This
        // monster is 15 away; the enraged one is closer, at 5, and is still left alone.
        Assert.True(Held(near));
        Assert.Equal(0, near.entity["SpeedModify"]["IceStone"].GetInt());
        Assert.False(Held(enraged));
        later.position = new Vector3(110, 0, 0);
        _f.Step();
        Assert.True(Held(later));
        // Moving out of range does not free a caught monster; only the end of the stone does.
        later.position = new Vector3(300, 0, 0);
        _f.Step();
        Assert.True(Held(later));

        // Twelve frames in total make 1.2 s, past the lifetime of 1 s. The release must also clear
        // the speed entry, or the monster would stay at speed 0.
        _f.Step(10);
        Assert.False(stone.HasEntity);
        Assert.False(Held(near) || Held(later));
        Assert.False(EntityRead.Has(near.entity, "SpeedModify"));
    }

    [Fact]
    public void AStoneMadeWithoutTimeEndsAtOnceAndHoldsNothing()
    {
        var near = _f.Monster(new Vector3(105, 0, 0));
        _f.Step();

        var stone = Stone(new Vector3(100, 0, 0), life: 0);

        // The stone is already gone when the factory returns, without a frame being stepped.
        Assert.False(stone.HasEntity);
        Assert.False(Held(near));
    }

    [Fact]
    public void TheMeltSlowsAndBurstsInThreeWavesOnTheMonstersInRange()
    {
        _f.Frost.entity["IceStoneFreezeRateValue"] = 200;
        _f.Frost.entity["SummonATKRate"] = 300;
        _f.Frost.entity["IceExplosionCount"] = 2;
        var inside = _f.Monster(new Vector3(140, 0, 0));
        var outside = _f.Monster(new Vector3(200, 0, 0));
        // The lifetime is shorter than one frame of 0.1 s, so the single step below ends the
        // stone. The range is 60: the monsters stand 40 and 100 away.
        Stone(new Vector3(100, 0, 0), life: 0.05);
        _f.Step();

        Assert.True(Units.HasBuff(inside, "IceStoneFreezeRateValue"));
        Assert.False(Units.HasBuff(outside, "IceStoneFreezeRateValue"));
        // An explosion count of 2 comes on top of the first burst, which gives three waves 0.2 s
        // apart.
        Assert.Equal([0.05, 0.25, 0.45], _f.Attacks.Select(a => Math.Round(a.Context["ShootTime"].GetDouble(), 6)));
        // The rate is a percentage: 300 / 100 = 3 for each wave, not shared among them.
        Assert.All(_f.Attacks, a => Assert.Equal(3, a.Context["DamageRate"].GetDouble(), 6));
        Assert.All(AttackRecorder.Of(_f.Frost).Targets, t => Assert.Equal([Units.Handle(inside)], t));
    }

    [Fact]
    public void AStoneGoesInTheFirstFrameWithoutTheFrostMageAndOnlyReleasesThen()
    {
        _f.Frost.entity["IceStoneFreezeRateValue"] = 200;
        var near = _f.Monster(new Vector3(105, 0, 0));
        var stone = Stone(new Vector3(100, 0, 0), life: 5);
        // The stone has 5 s to live, so its end after one frame comes from the hero's absence. The
        // melt slow is configured, yet it is not applied.
        _f.World.RemoveUnit(_f.Frost);

        _f.Step();

        Assert.False(stone.HasEntity);
        Assert.False(Held(near));
        Assert.False(Units.HasBuff(near, "IceStoneFreezeRateValue"));
    }

    [Fact]
    public void TheBlizzardFreezesEveryMonsterWithTheLastLearnedTargetBuffAndStrikesThemAllAtItsEnd()
    {
        var e = _f.Frost.entity;
        e["ActiveAChargeBonusRate"] = 10;
        e["SummonATKRate"] = 100;
        e["Abilities"]["FrostMage02"] = HeroBed.Json("""{ "Learned": "True", "TargetBuff": "Freeze" }""");
        e["Abilities"]["FrostMage03"] = HeroBed.Json("""{ "Learned": "True", "TargetBuff": "Freeze" }""");
        // This ability comes last but is not learned, so it is passed over and FrostMage03
        // supplies the freeze.
        e["Abilities"]["FrostMage04"] = HeroBed.Json("""{ "TargetBuff": "Freeze" }""");
        var near = _f.Monster(new Vector3(50, 0, 0));
        var far = _f.Monster(new Vector3(900, 0, 0));

        _f.Frost.Event("IceStone", KVEntity.Empty);

        var stone = Assert.Single(WorldUtil.UnitQuerys(_f.World.ByTag("Obstacle")));
        Assert.Equal(Vector3.Zero, stone.position);
        Assert.All((Unit[])[near, far], m => Assert.True(Units.HasBuff(m, "FrostMage03") && !Units.HasBuff(m, "FrostMage02")));
        // The stone made by the event takes its 1 s from SummonDurationValue. The monster at 900
        // is far beyond the range of 60 but is still struck.
        _f.Step(12);
        Assert.False(stone.HasEntity);
        Assert.Equal([Units.Handle(near), Units.Handle(far)], AttackRecorder.Of(_f.Frost).Targets.Single().Order());
    }

    [Fact]
    public void ABlizzardWithoutALearnedTargetBuffFreezesNothing()
    {
        // Turns the stone into a blizzard, while no ability is given that could supply a freeze.
        _f.Frost.entity["ActiveAChargeBonusRate"] = 10;
        var monster = _f.Monster(new Vector3(50, 0, 0));

        _f.Frost.Event("IceStone", KVEntity.Empty);
        _f.Step();

        Assert.False(EntityRead.Has(monster.entity, "Buffs"));
        Assert.Equal(0, FrostBed.Frozen);
    }
}
