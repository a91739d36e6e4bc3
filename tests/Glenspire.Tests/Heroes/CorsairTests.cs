/*
 * Checks the Corsair's marks, the dash they allow, the buffs that follow it and the Derringer
 * shot. A frame step lets the hero pick a marked monster and store its handle; "BalestraStart"
 * then sets the dash going and "BalestraEnd" sweeps the path and spends marks, so a test has to
 * step before it dashes. Attacks are read from the recorder attached to the hero, which keeps
 * their contexts, times and targets as well as the start and end of the dash. Rates are
 * percentages in the hero's JSON and factors in an attack's context.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Corsair;

namespace Glenspire.Tests.Heroes;

public sealed class CorsairTests : IDisposable
{
    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private Unit Corsair(string json = "{}")
    {
        var hero = _bed.Hero("Corsair", json, Vector3.Zero, typeof(Corsair), typeof(AttackRecorder));
        // Set for any JSON passed in, so that attack rates start from a plain factor of 1.
        hero.entity["ATKRate"] = 1;
        return hero;
    }

    /// <summary>
    /// The mark holds only stacks and a duration, without slow or damage fields, so monsters made
    /// here differ from plain ones by their stack count alone.
    /// </summary>
    private Unit Marked(Vector3 at, int stacks)
    {
        var monster = _bed.Monster(at);
        var mark = KVEntity.Empty;
        mark["MarkAdd"] = stacks;
        mark["Duration"] = 30;
        monster.AddBuff("CorsairMark", "CorsairMark", mark);
        return monster;
    }

    /// <summary>The dash from the Corsair's place to the point, its first and last frames raised by hand.</summary>
    private static void Dash(Unit corsair, Vector3 to)
    {
        corsair.Event("BalestraStart");
        // The move has to come between the two events: the swept corridor runs from the place held
        // at the start to the place held at the end.
        corsair.position = to;
        corsair.Event("BalestraEnd");
    }

    [Fact]
    public void AMarkedMonsterInRangeAsksForTheDashAndAnUnmarkedOneDoesNot()
    {
        var corsair = Corsair("""{ "BalestraRangeValue": 100 }""");
        var plain = _bed.Monster(new Vector3(20, 0, 0));
        _bed.Step();
        Assert.False(EntityRead.Has(corsair.entity, "ActionOverride"));

        // The range is 100. The marked monster at 60 must win although the plain one at 20 is
        // nearer, and the marked one at 160 is out of reach.
        var marked = Marked(new Vector3(60, 0, 0), 1);
        Marked(new Vector3(160, 0, 0), 1);
        _bed.Step();
        Assert.Equal(Units.Handle(marked), corsair.entity["BalestraTargetHandle"].GetInt());
        Assert.True(EntityRead.Has(corsair.entity["ActionOverride"], "NeedCustomAction"));
        Assert.NotEqual(Units.Handle(plain), corsair.entity["BalestraTargetHandle"].GetInt());

        // The marked monster at 160 is still there, so the request for the dash must disappear
        // even though a mark remains outside the range.
        marked.RemoveBuff("CorsairMark");
        _bed.Step(2);
        Assert.False(EntityRead.Has(corsair.entity, "ActionOverride"));
    }

    /// <summary>
    /// The corridor runs from x 0 to x 100. Its width of 5 counts to each side, so z 5 and z -5 are
    /// hit and 6 is missed. Both ends belong to it, while -1 and 101 lie outside.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0, true)]
    [InlineData(50, 0, 5, true)]
    [InlineData(50, 0, -5, true)]
    [InlineData(50, 0, 6, false)]
    [InlineData(100, 0, 0, true)]
    [InlineData(0, 0, 0, true)]
    [InlineData(-1, 0, 0, false)]
    [InlineData(101, 0, 0, false)]
    public void TheDashSweepsOnlyTheMonstersInItsCorridor(float x, float y, float z, bool hit)
    {
        var corsair = Corsair("""{ "BalestraRangeValue": 200, "BalestraWidth": 5, "BalestraATKRate": 250 }""");
        // The target is about 102 away, within the range of 200, but stands 20 to the side of the
        // path. It gives the dash its reason and still must not be hit, since only the corridor
        // decides.
        var aim = Marked(new Vector3(100, 0, 20), 1);
        var other = _bed.Monster(new Vector3(x, y, z));
        _bed.Step();

        Dash(corsair, new Vector3(100, 0, 0));

        var attack = Assert.Single(AttackRecorder.Of(corsair).Heard).Context;
        Assert.True(EntityRead.Has(attack, "Balestra"));
        // The ATK rate of 250 percent becomes a factor of 2.5.
        Assert.Equal(2.5, attack["DamageRate"].GetDouble(), 9);
        Assert.Equal(hit, EntityRead.Has(attack["Targets"], Units.Handle(other).ToString()));
        Assert.False(EntityRead.Has(attack["Targets"], Units.Handle(aim).ToString()));
        // The start position, the action lock and the speed change belong to the running dash. Any
        // of them left behind would hold over into the hero's normal movement.
        Assert.False(EntityRead.Has(corsair.entity, "BalestraStartPos"));
        Assert.False(EntityRead.Has(corsair.entity, "LockAction"));
        Assert.False(EntityRead.Has(corsair.entity, "MoveSpeedModify"));
        Assert.Equal(["Start", "End"], AttackRecorder.Of(corsair).Trail);
    }

    [Fact]
    public void TheDashHeadsPastItsTargetAndLocksTheCorsairsActionsOnTheWay()
    {
        var corsair = Corsair("""{ "BalestraRangeValue": 200, "BalestraForwardRange": 10 }""");
        var aim = Marked(new Vector3(30, 0, 0), 1);
        aim.Transform.LookDirection(new Vector3(1, 0, 0));
        _bed.Step();

        corsair.Event("BalestraStart");

        // The hero starts at the origin and the target stands at x 30, so a destination of 90 lies
        // 60 beyond it on the same line.
        Assert.Equal(90, corsair.dest.X, 3);
        Assert.Equal(Units.Handle(aim), corsair.entity["BalestraTarget"].GetInt());
        // The speed and the lock are stored under the dash's own name, which lets the end of the
        // dash remove them without touching entries from other sources.
        Assert.Equal(40, corsair.entity["MoveSpeedModify"]["Balestra"].GetDouble());
        Assert.True(EntityRead.Has(corsair.entity["LockAction"], "Balestra"));
        Assert.Same(aim, corsair.target);
    }

    /// <summary>
    /// Three marks at 20 percent each give 1 + 3 x 0.2 = 1.6, so the bonus of 10 becomes 16. With a
    /// free ratio of 100 the three marks stay on the monster, yet they count toward the speed all
    /// the same.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1.6)]
    [InlineData(100, 3, 1.6)]
    public void ADashUsesAllTheTargetsMarksForAttackSpeed(int freeRatio, int stacksLeft, double factor)
    {
        // With two dollar signs, only doubled braces are filled in, so the single ones stay part
        // of the JSON.
        var corsair = Corsair($$"""
            { "BalestraRangeValue": 200, "ATKSpeedPerCorsairMarkRateValue": 20, "BuffATKSpeedBonus": 10, "MarcheDurationValue": 5,
              "FreeBalestraRatio": {{freeRatio}}, "MissileATKAfterBalestra": 120 }
            """);
        var aim = Marked(new Vector3(40, 0, 0), 3);
        _bed.Step();

        Dash(corsair, new Vector3(40, 0, 0));
        _bed.Step();

        Assert.Equal(stacksLeft, aim.entity["CorsairMark"].GetInt());
        // A mark buff without stacks must not linger, so the buff and the stack count have to
        // agree.
        Assert.Equal(stacksLeft > 0, Units.HasBuff(aim, "CorsairMark"));
        var speed = Units.Buff(corsair, "AfterBalestra");
        Assert.Equal(10 * factor, speed["BuffATKSpeedBonus"].GetDouble(), 9);
        Assert.Equal(10 * factor, corsair.entity["ATKSpeedBonus"].GetDouble(), 9);
        Assert.Equal("STR_Up_Corsair07", speed["Name"].ToString());
        // Only the missile field is set in the JSON, so the physical counterpart must not appear.
        Assert.True(Units.HasBuff(corsair, "MissileATKAfterBalestra"));
        Assert.False(Units.HasBuff(corsair, "PhysicalATKAfterBalestra"));
    }

    [Fact]
    public void AnAfterDashBuffGivenAgainKeepsItsFirstBonus()
    {
        var corsair = Corsair("""{ "BalestraRangeValue": 200, "ATKSpeedPerCorsairMarkRateValue": 20, "BuffATKSpeedBonus": 10, "MarcheDurationValue": 5 }""");
        Marked(new Vector3(40, 0, 0), 3);
        _bed.Step();
        Dash(corsair, new Vector3(40, 0, 0));
        _bed.Step();
        var second = Marked(new Vector3(60, 0, 0), 1);
        // Set by hand because no frame runs between placing the second monster and the dash, so
        // the hero has had no chance to pick it.
        corsair.entity["BalestraTargetHandle"] = Units.Handle(second);

        Dash(corsair, new Vector3(60, 0, 0));

        // The first dash used three marks and gave 16. The second has one mark and would be worth
        // 10 x 1.2 = 12, but the running buff keeps its value.
        Assert.Equal(16, Units.Buff(corsair, "AfterBalestra")["BuffATKSpeedBonus"].GetDouble(), 9);
        Assert.Equal(16, corsair.entity["ATKSpeedBonus"].GetDouble(), 9);
    }

    [Fact]
    public void WithoutAnAttackSpeedBonusADashGivesNoAfterDashBuffAndUsesOneMark()
    {
        // Without the speed fields the missile bonus has nothing to come with and isn't given,
        // although its own field is set. The dash then costs a single mark, 3 to 2, where the
        // speed bonus would use them all.
        var corsair = Corsair("""{ "BalestraRangeValue": 200, "MissileATKAfterBalestra": 120 }""");
        var aim = Marked(new Vector3(40, 0, 0), 3);
        _bed.Step();

        Dash(corsair, new Vector3(40, 0, 0));

        Assert.Equal(2, aim.entity["CorsairMark"].GetInt());
        Assert.False(Units.HasBuff(corsair, "AfterBalestra"));
        Assert.False(Units.HasBuff(corsair, "MissileATKAfterBalestra"));
    }

    [Fact]
    public void ARepeatedSweepComesEveryTenthOfASecondWithTheSameTargets()
    {
        var corsair = Corsair("""{ "BalestraRangeValue": 200, "BalestraWidth": 5, "BalestraMultiHitValue": 3, "BalestraATKRate": 150 }""");
        Marked(new Vector3(100, 0, 0), 1);
        var passed = _bed.Monster(new Vector3(50, 0, 0));
        _bed.Step();

        Dash(corsair, new Vector3(100, 0, 0));
        _bed.Step(4);

        var heard = AttackRecorder.Of(corsair).Heard;
        Assert.Equal(3, heard.Count);
        // Pairs each attack with the next one, so three attacks give two gaps. The rounding hides
        // the small errors of summed frame times.
        Assert.Equal([0.1, 0.1], heard.Zip(heard.Skip(1), (a, b) => Math.Round(b.Time - a.Time, 3)));
        // The rate isn't shared out among the repeats: each sweep hits at the full 150 percent.
        Assert.All(heard, h => Assert.Equal(1.5, h.Context["DamageRate"].GetDouble(), 9));
        Assert.All(AttackRecorder.Of(corsair).Targets, t => Assert.Contains(Units.Handle(passed), t));
    }

    [Fact]
    public void ADashWhoseTargetVanishedStaysPutButStillSweepsAndBuffs()
    {
        var corsair = Corsair("""{ "BalestraRangeValue": 200, "BalestraWidth": 5, "BuffATKSpeedBonus": 10, "MarcheDurationValue": 5 }""");
        var aim = Marked(new Vector3(40, 0, 0), 1);
        var beside = _bed.Monster(new Vector3(3, 0, 0));
        _bed.Step();
        // Removed after the step, so the stored handle no longer leads to a unit when the dash
        // starts.
        _bed.World.RemoveUnit(aim);

        // The events are raised without moving the hero, so the path has no length. The monster 3
        // away is still within the width of 5 and must be hit, and the speed buff comes even with
        // no marks to spend.
        corsair.Event("BalestraStart");
        corsair.Event("BalestraEnd");

        Assert.Equal(Vector3.Zero, corsair.dest);
        Assert.Equal([Units.Handle(beside)], Assert.Single(AttackRecorder.Of(corsair).Targets));
        Assert.True(Units.HasBuff(corsair, "AfterBalestra"));
    }

    [Fact]
    public void ACorsairThatCannotMoveCutsItsDashOffWithoutASweep()
    {
        var corsair = Corsair("""{ "BalestraRangeValue": 200 }""");
        Marked(new Vector3(40, 0, 0), 1);
        _bed.Step();
        corsair.Event("BalestraStart");

        // Nothing raises "BalestraEnd" here; the next frame has to notice the block and end the
        // dash itself. Listeners still get the "End" that belongs to their "Start", but no attack
        // follows.
        corsair.entity["CantMove"]["Stun"] = true;
        _bed.Step();

        Assert.False(EntityRead.Has(corsair.entity, "BalestraStartPos"));
        Assert.False(EntityRead.Has(corsair.entity, "LockAction"));
        Assert.Equal(["Start", "End"], AttackRecorder.Of(corsair).Trail);
        Assert.Empty(AttackRecorder.Of(corsair).Heard);
    }

    [Fact]
    public void NormalAttacksLeaveMarksThatSlowAndWeakenAndTheDashHitsHarder()
    {
        var corsair = Corsair("""{ "MarkDuration": 4, "MarkAttackAddCountValue": 2, "MarkDamageRate": 150, "MarkBalestraATKRate": 200, "MarkSlowReduceRate": 50 }""");
        // An attack carries its mark in "TargetBuff". The stack count is the basic 1 plus the 2 of
        // MarkAttackAddCountValue, which makes 3.
        corsair.Event("Attack");
        var mark = AttackRecorder.Of(corsair).Heard[0].Context["TargetBuff"]["CorsairMark"];
        Assert.Equal("CorsairMark", mark["TargetBuff"].ToString());
        Assert.Equal(3, mark["MarkAdd"].GetInt());
        Assert.Equal(4, mark["Duration"].GetDouble());

        var monster = _bed.Monster(new Vector3(30, 0, 0));
        // The recorded mark is put on the monster by hand, which links what the attack carries to
        // what the buff does. A slow of 50 percent shows as 0.5.
        monster.AddBuff("CorsairMark", "CorsairMark", mark);
        Assert.Equal(3, monster.entity["CorsairMark"].GetInt());
        Assert.Equal(0.5, monster.entity["SpeedModifyAdd"]["CorsairMark"].GetDouble(), 9);

        var hit = KVEntity.Empty;
        hit["DamageRate"] = 1;
        // The buff changes the hit's context in place. A plain hit becomes 1 x 1.5 = 1.5; one
        // flagged as a dash is also multiplied by 2 and reaches 3.
        UnitBuff.Event("BeforeHit", "CorsairMark", monster, Units.Buff(monster, "CorsairMark"), hit);
        Assert.Equal(1.5, hit["DamageRate"].GetDouble(), 9);
        var dash = KVEntity.Empty;
        dash["DamageRate"] = 1;
        dash["Balestra"] = true;
        UnitBuff.Event("BeforeHit", "CorsairMark", monster, Units.Buff(monster, "CorsairMark"), dash);
        Assert.Equal(3, dash["DamageRate"].GetDouble(), 9);

        // An attack that comes from the dash leaves no new marks, so a sweep can't renew the marks
        // that dashes feed on.
        var sweep = KVEntity.Empty;
        sweep["Balestra"] = true;
        corsair.Event("Attack", sweep);
        Assert.False(EntityRead.Has(AttackRecorder.Of(corsair).Heard[1].Context, "TargetBuff"));

        monster.RemoveBuff("CorsairMark");
        _bed.Step();
        Assert.False(EntityRead.Has(monster.entity, "CorsairMark"));
        Assert.False(EntityRead.Has(monster.entity, "SpeedModifyAdd"));
    }

    [Fact]
    public void AMarkGivenAgainAddsTheStacksOfTheRunningMark()
    {
        var corsair = Corsair("""{ "MarkDuration": 4, "MarkAttackAddCountValue": 2 }""");
        var monster = _bed.Monster(new Vector3(30, 0, 0));
        corsair.Event("Attack");
        monster.AddBuff("CorsairMark", "CorsairMark", AttackRecorder.Of(corsair).Heard[0].Context["TargetBuff"]["CorsairMark"]);

        monster.AddBuff("CorsairMark", "CorsairMark", Glenspire.Heroes.Corsair.Corsair.MarkContext(corsair.entity, 1));

        // The running mark holds 3 stacks (1 + 2). A total of 6 means the second one is worth 3 as
        // well, though the argument passed is only 1.
        Assert.Equal(6, monster.entity["CorsairMark"].GetInt());
    }

    [Fact]
    public void TheDerringerFillsTheChargeAndShootsAtItsOwnRate()
    {
        var boosts = new Glenspire.Tests.Battle.World.FixedBoosts();
        boosts.Boosts["MissileAttackATKRate"] = 150;
        // This is static state, so it reaches the hero without being passed in, and it has to be
        // in place before the shot that reads it.
        Glenspire.Battle.Stats.GlobalBuff.Current = boosts;
        var corsair = Corsair("""{ "MaxActiveACharge": 300, "DerringerATKRate": 200, "DerringerMissile": "True", "MissileAttackATKRate": 120 }""");

        corsair.Event("DerringerStart");
        corsair.Event("Derringer");

        Assert.Equal(300, corsair.entity["CurrentActiveACharge"].GetDouble());
        // Three percentages multiply: 200 for the shot, 120 from the hero and 150 from the global
        // boost make 2 x 1.2 x 1.5 = 3.6.
        Assert.Equal(2 * 1.2 * 1.5, Assert.Single(AttackRecorder.Of(corsair).Heard).Context["DamageRate"].GetDouble(), 9);
    }
}
