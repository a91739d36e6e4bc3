/*
 * Raises the Tracer's events by hand and checks the position, buffs, canals and recorded strikes
 * they leave. A shadow move is a pair: "ShadowMoveStart" fixes a landing point and "ShadowMoveEnd"
 * uses it, adding a Trace stack and, with a full relic charge, opening a dark canal.
 * "DancingSword" strikes from the Tracer and from each canal, spends stacks and may ready a
 * repeat. AttackRecorder keeps the strikes in order, and time moves only through the bed's steps
 * of 0.1 s.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Tracer;

/// <summary>The Tracer's shadow move, its dark canals, the dancing sword, the Trace stacks and the shadow strikes.</summary>
public sealed class TracerTests : IDisposable
{
    private const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100 },
          "UnitBinds": {
            "TracerT": { "Actions": { "Idle": "T_Idle", "Attack": "T_Attack", "DancingSword": "T_Dance" } },
            "MonsterT": { "Actions": { "Idle": "T_Idle" } }
          },
          "Actions": { "T_Idle": { "Length": 60 }, "T_Attack": { "Length": 30 }, "T_Dance": { "Length": 60, "ActiveAbility": "True" } }
        }
        """;

    private readonly HeroBed _bed = new(Data);

    public TracerTests()
    {
        // The bed is a field and so exists already, which lets the session values be set here
        // before a test creates its Tracer. The effects need only be known by name, so their
        // templates are registered empty.
        KVGame.session["Stage"]["Start"] = true;
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        foreach (var template in (string[])["Effects/Tracer_DarkHole", "Effects/Tracer_Skill", "Effects/Tracer_ShadeIn", "Effects/Tracer_ShadeOut"])
            _bed.Attack.Bed.Runtime.Templates.Register(template, _ => { });
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Extra columns must begin with a comma, as they are appended to an open object. A key given
    /// again replaces the one here, which is how a test sets its own stack cap.
    /// </summary>
    private Unit Tracer(string json = "") =>
        _bed.Hero("Tracer", """{ "UnitBind": "TracerT", "ATKRate": 1, "TracerRealRange": 40, "TraceStackATKRateValue": 100, "TraceMaxStackCountValue": 5, "TraceDurationValue": 10 """ + json + "}",
            Vector3.Zero, typeof(Glenspire.Heroes.Tracer.Tracer), typeof(AttackRecorder));

    private Unit Monster(Vector3 at, string json = "{}") =>
        _bed.BoundMonster("MonsterT", at, """{ "HP": 100, "MaxHP": 100, "MoveSpeed": 40 }""", json, typeof(BuffUser));

    private static double Stacks(Unit unit) => Units.Buff(unit, "Trace")["StackCount"].GetDouble();

    [Theory]
    // Farther than the real range: half of it behind the target along its facing, whatever the distance.
    [InlineData(60, true)]
    [InlineData(140, true)]
    // Exactly at the real range: no shadow move.
    [InlineData(40, false)]
    public void TheShadowMoveLandsBehindTheTarget(float distance, bool moves)
    {
        var t = Tracer();
        var aim = Monster(new Vector3(distance, 0, 0));
        // Facing +z puts "behind" at -z, so half the real range of 40 lands the Tracer at z -20
        // and at the target's own x.
        aim.Transform.LookDirection(new Vector3(0, 0, 1));
        t.target = aim;
        t.Event("ShadowMoveStart", HeroBed.Json("""{ "ShadeInEffect": "Effects/Tracer_ShadeIn" }"""));
        t.Event("ShadowMoveEnd", HeroBed.Json("""{ "ShadeOutEffect": "Effects/Tracer_ShadeOut" }"""));
        if (moves)
        {
            Assert.Equal(distance, t.position.X, 3);
            Assert.Equal(-20, t.position.Z, 3);
            Assert.Equal(1, Stacks(t));
            Assert.Equal(Units.Handle(t), Units.Buff(t, "Trace")["RequireUnitHandle"].GetInt());
            // One stack at 100 percent doubles the base rate of 1. The buff also names the Tracer
            // itself as the unit it requires.
            Assert.Equal(2, t.entity["ATKRate"].GetDouble(), 6);
        }
        else
        {
            Assert.Equal(Vector3.Zero, t.position);
            Assert.False(Units.HasBuff(t, "Trace"));
        }
        // The landing point is gone whether or not the move took place, so it cannot leak into a
        // later one.
        Assert.False(EntityRead.Has(t.entity, "ShadowMovePosition"));
    }

    [Fact]
    public void AShadowMoveEndWithoutALandingPointOrTargetChangesNothing()
    {
        var t = Tracer();
        var aim = Monster(new Vector3(80, 0, 0));
        t.target = aim;
        // First an end with no start before it, so no landing point exists. Then a proper start
        // whose target is lost before the end. Neither may move the Tracer or give a stack.
        t.Event("ShadowMoveEnd", KVEntity.Empty);
        t.Event("ShadowMoveStart", KVEntity.Empty);
        t.target = null;
        t.Event("ShadowMoveEnd", KVEntity.Empty);
        Assert.Equal(Vector3.Zero, t.position);
        Assert.False(Units.HasBuff(t, "Trace"));
    }

    [Fact]
    public void FullRelicChargesOpenAtMostTwoCanalsThatCloseOnTime()
    {
        var t = Tracer(""", "DarkCanalMaxCountValue": 2, "RelicDurationValue": 1, "MaxActiveRelicCharge": 1000, "CurrentActiveRelicCharge": 1000""");
        var e = t.entity;
        var aim = Monster(new Vector3(80, 0, 0));
        void Move(bool refill)
        {
            if (refill)
                e["CurrentActiveRelicCharge"] = 1000;
            // Each move starts at the origin again. After a jump the Tracer stands 20 from the
            // target, inside the real range, and the next start would do nothing.
            t.position = Vector3.Zero;
            t.target = aim;
            t.Event("ShadowMoveStart", KVEntity.Empty);
            t.Event("ShadowMoveEnd", KVEntity.Empty);
        }
        Move(false);
        Assert.Equal(["1"], e["DarkCanals"].Select(c => c.ID!));
        Assert.Equal(0, e["CurrentActiveRelicCharge"].GetDouble());
        // The first move spent the whole charge, so this one opens no canal.
        Move(false);
        Assert.Single(e["DarkCanals"]);
        Move(true);
        // Two canals are the cap, so this move opens none and leaves the refilled 1000 unspent.
        Move(true);
        Assert.Equal(["1", "2"], e["DarkCanals"].Select(c => c.ID!));
        Assert.Equal(1000, e["CurrentActiveRelicCharge"].GetDouble());

        // 1.1 s, just past the canals' duration of 1 s. No frame ran between the moves, so both
        // canals close in this stretch.
        _bed.Step(11);
        Assert.False(EntityRead.Has(e, "DarkCanals"));
        Assert.Empty(((Glenspire.Heroes.Tracer.Tracer)t.GameObject.Components.First(c => c is Glenspire.Heroes.Tracer.Tracer)).DarkHoleEffects);
        Move(true);
        // Numbering goes on after the canals close, so an identifier already used is not given out
        // again.
        Assert.Equal(["3"], e["DarkCanals"].Select(c => c.ID!));
    }

    [Fact]
    public void TheDancingSwordStrikesAroundTheTracerAndEveryCanal()
    {
        var t = Tracer(""", "ActiveARangeValue": 30, "DarkCanalDamageRateValue": 10, "ActiveAATKPerMonsterRateValue": 50""");
        var e = t.entity;
        // The canals are written by hand to place them exactly, 200 to either side and far beyond
        // the strike range of 30.
        e["DarkCanals"]["1"]["Duration"] = 5;
        e["DarkCanals"]["1"]["Position"] = HeroBed.Json("""{ "X": 200, "Y": 0, "Z": 0 }""");
        e["DarkCanals"]["2"]["Duration"] = 5;
        e["DarkCanals"]["2"]["Position"] = HeroBed.Json("""{ "X": -200, "Y": 0, "Z": 0 }""");
        var near = Monster(new Vector3(10, 0, 0));
        var atCanal = Monster(new Vector3(210, 0, 0));
        var atCanal2 = Monster(new Vector3(190, 0, 5));
        // 100 away from the Tracer and from the nearer canal, so it must appear in no strike.
        Monster(new Vector3(100, 0, 0));

        t.Event("DancingSword", KVEntity.Empty);
        var strikes = AttackRecorder.Of(t).Heard.Select(h => h.Context).ToList();
        Assert.Equal(3, strikes.Count);
        // Strikes come in a fixed order: the Tracer's first, then the canals by number. The order
        // of targets within a strike is left open, hence the sorting below.
        Assert.Equal([Units.Handle(near)], AttackRecorder.Of(t).Targets[0]);
        Assert.Equal(new[] { Units.Handle(atCanal), Units.Handle(atCanal2) }.Order(), AttackRecorder.Of(t).Targets[1]);
        // Every strike: x 1.2 for two canals, x (1 + 0.5 per monster struck); the empty one still strikes (its target).
        Assert.Equal(1.2 * 1.5, strikes[0]["DamageRate"].GetDouble(), 6);
        Assert.Equal(1.2 * 2, strikes[1]["DamageRate"].GetDouble(), 6);
        Assert.Equal(1.2, strikes[2]["DamageRate"].GetDouble(), 6);
        Assert.False(EntityRead.Has(strikes[2], "Targets"));
        Assert.All(strikes, s => Assert.True(EntityRead.Has(s, "FakeSplash")));
    }

    [Fact]
    public void ARepeatIsRolledOnTheStacksBeforeTheCastPaysAndUsesItsRate()
    {
        // Ratios of 100 make both rolls certain, so no random source has to be queued. The cost of
        // 2 takes exactly the stacks that one doubled Trace gives.
        var t = Tracer(""", "ActiveARangeValue": 30, "ActiveATraceCostValue": 2, "MultiActiveARatioValue": 100, "MultiActiveAATKRate": 50, "MaxActiveACharge": 1000, "CurrentActiveACharge": 0, "ATKDelay": 3, "DoubleTraceRatioValue": 100""");
        var e = t.entity;
        t.AddBuff("Trace", "Trace", HeroBed.Json("""{ "Duration": 10 }"""));
        Assert.Equal(2, Stacks(t));
        t.Event("DancingSword", KVEntity.Empty);
        // The repeat is granted although the cast leaves no stacks, so the roll saw them before
        // they were paid. The refilled charge and the cleared delay let the next cast follow at
        // once.
        Assert.True(EntityRead.Has(e, "MultiActiveA"));
        Assert.Equal(1000, e["CurrentActiveACharge"].GetDouble());
        Assert.Equal(0, e["ATKDelay"].GetDouble());
        Assert.Equal(0, Stacks(t));
        Assert.Equal(1, t.entity["ATKRate"].GetDouble(), 6);

        // The repeat's strikes take its rate; with no stacks left no further repeat is rolled.
        t.Event("DancingSword", KVEntity.Empty);
        Assert.Equal(0.5, AttackRecorder.Of(t).Heard[^1].Context["DamageRate"].GetDouble(), 6);
        Assert.False(EntityRead.Has(e, "MultiActiveA"));
    }

    [Fact]
    public void TraceStacksGrowToTheCapAndRenewOnlyItsTimeThere()
    {
        var t = Tracer(""", "TraceMaxStackCountValue": 3, "ActiveARangePerStageTraceStackValue": 1""");
        // Five additions against a cap of 3: stacks and stage count both stop at 3, and the rate
        // is 1 + 3 = 4.
        for (int i = 0; i < 5; i++)
            t.AddBuff("Trace", "Trace", HeroBed.Json("""{ "Duration": 10 }"""));
        Assert.Equal(3, Stacks(t));
        Assert.Equal(3, t.entity["StageTraceCount"].GetInt());
        Assert.Equal(4, t.entity["ATKRate"].GetDouble(), 6);
        // 10.1 s, past the duration of 10 s. The stacks end together and the rate returns to its
        // base.
        _bed.Step(101);
        Assert.False(Units.HasBuff(t, "Trace"));
        Assert.Equal(1, t.entity["ATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void TheElfsAbsenceRateFollowsTheElf()
    {
        var elf = _bed.Hero("Elf", "{}", new Vector3(50, 0, 50));
        var t = Tracer(""", "NotDeployElfTraceATKRate": 200""");
        t.AddBuff("Trace", "Trace", HeroBed.Json("""{ "Duration": 10 }"""));
        // With the Elf on the field the absence rate is idle, and one stack gives 100 + 100 = 200
        // percent.
        Assert.Equal(2, t.entity["ATKRate"].GetDouble(), 6);
        _bed.World.RemoveUnit(elf);
        // The standing buff is worked out again in a frame, without a new Trace. The rate of 200
        // doubles the stack's 100, so the total is 100 + 200 = 300 percent.
        _bed.Step();
        Assert.Equal(3, t.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(300, Units.Buff(t, "Trace")["BuffATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void WithoutATracerTheTraceBuffChangesNothingAndEnds()
    {
        // An Archer without the Tracer's behaviour. Two frames are far less than the 10 s given,
        // so the buff ends for want of a Tracer and not by time.
        var holder = _bed.Hero("Archer", """{ "ATKRate": 1 }""", Vector3.Zero);
        holder.AddBuff("Trace", "Trace", HeroBed.Json("""{ "Duration": 10 }"""));
        _bed.Step(2);
        Assert.False(Units.HasBuff(holder, "Trace"));
        Assert.Equal(1, holder.entity["ATKRate"].GetDouble(), 6);
    }

    [Theory]
    [InlineData("ATTACK", 1)]
    [InlineData("DANCINGSWORD", 1.5)]
    public void AShadowStrikeTakesItsLookAndDuringTheSkillItsRate(string tag, double rate)
    {
        // A ratio of 100 makes the shadow certain. Its rate of 150 applies only while the skill's
        // action plays.
        var t = Tracer(""", "ShadowATKRatioValue": 100, "ShadowHitEffect": "Effects/Hit_Shadow", "ShadowActiveAATKRate": 150""");
        HeroBed.Play(t, tag);
        t.Event("Attack", KVEntity.Empty);
        var hit = AttackRecorder.Of(t).Heard[^1].Context;
        Assert.True(EntityRead.Has(hit, "Shadow"));
        Assert.Equal("Effects/Hit_Shadow", hit["HitEffect"].ToString());
        // An ordinary shadow strike may carry no "DamageRate" at all, which counts as 1.
        Assert.Equal(rate, EntityRead.Has(hit, "DamageRate") ? hit["DamageRate"].GetDouble() : 1, 6);
    }
}
