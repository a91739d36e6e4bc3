/*
 * Tests the buffs that control a unit or change the hits it takes: stuns, curses, marks, barriers,
 * silences, skill locks, speed changes and heals. Grunt puts a unit with bound actions into the
 * world, AddBuff starts the buff under test, and the result is read from the entity tree, the
 * current action or the hit context left after the buffs ran. Hits are handled within the Event
 * call, while ends and ticks need a step of the bed.
 */
using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class ControlBuffTests : IDisposable
{
    /// <summary>
    /// Gives the Grunt bind the three actions the tests look for; the current action's tag is
    /// compared in upper case, as IDLE, MOVE or STUN.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "NormalToHugeNumber": 0.01 },
          "UnitBinds": { "Grunt": { "Actions": { "Idle": "G_Idle", "Move": "G_Move", "Stun": "G_Stun" } } },
          "Actions": {
            "G_Idle": { "Length": 1000 },
            "G_Move": { "Length": 1000 },
            "G_Stun": { "Length": 1000 }
          }
        }
        """;

    private readonly UnitTestBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Order matters: the UnitBind name is set before the unit joins the world, and BindActions
    /// comes last, when both are in place. HitRateRecorder is attached so that Struck can see the
    /// hit.
    /// </summary>
    private Unit Grunt(string tag = "Monster")
    {
        var unit = _bed.MakeUnit(tag, typeof(HitRateRecorder));
        unit.entity[UnitKeys.UnitBind] = "Grunt";
        _bed.World.AddUnit(unit);
        unit.BindActions();
        return unit;
    }

    private static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>
    /// Fills in a DamageRate of 1 only when the hit has none, so the rate read afterwards is the
    /// buff's own multiplier; a row that gives 2 keeps it.
    /// </summary>
    private static KVEntity Hit(string json = "{}")
    {
        var hit = Json(json);
        if (!hit.IsExistChild("DamageRate"))
            hit["DamageRate"] = 1;
        return hit;
    }

    /// <summary>The hit context as the unit's components saw it after its buffs.</summary>
    private static KVEntity Struck(Unit unit, KVEntity hit)
    {
        unit.Event("Hit", hit);
        // Last is static and holds the latest hit of whichever unit was struck, so it must be read
        // straight after the event.
        return HitRateRecorder.Last;
    }

    private static string Action(Unit unit) => unit.currAction[UnitKeys.Tag].ToString();

    /// <summary>
    /// Removes a buff and steps once, since the tests look at its clean-up only after an update.
    /// </summary>
    private void End(Unit unit, string id)
    {
        unit.RemoveBuff(id);
        _bed.Step();
    }

    /// <summary>
    /// Immunity stops the hold, not the buff: the effect, its context and the debuff mark are there
    /// in both rows, while the "Stun" reason under CantMove and the STUN action appear only without
    /// immunity. When the buff ends, both units go to MOVE.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStunShowsItsEffectAndHoldsTheUnitUnlessItIsImmune(bool immune)
    {
        var unit = Grunt();
        if (immune)
            unit.entity["CantMoveImmune"] = true;

        unit.AddBuff("stun", nameof(Stun), KVEntity.Empty);

        var buff = unit.entity[UnitKeys.Buffs]["stun"];
        Assert.Equal(Stun.Effect, buff["BuffEffect"].ToString());
        Assert.Equal(25, buff["BuffEffectContext"]["Y"].GetInt());
        Assert.True(buff["BuffEffectContext"].IsExistChild("NoBindRotate"));
        Assert.True(buff.IsExistChild(UnitKeys.IsDebuff));
        Assert.Equal(!immune, unit.entity["CantMove"].IsExistChild("Stun"));
        Assert.Equal(immune ? "IDLE" : "STUN", Action(unit));

        End(unit, "stun");
        Assert.False(unit.entity.IsExistChild("CantMove"));
        Assert.Equal("MOVE", Action(unit));
    }

    /// <summary>
    /// CantMove is keyed by reason and both buffs write the same key "Stun", so ending one removes
    /// it for both. The second buff stays listed but no longer holds the unit.
    /// </summary>
    [Fact]
    public void TwoStunsShareOneReasonSoTheFirstToEndFreesTheUnit()
    {
        var unit = Grunt();
        unit.AddBuff("stun1", nameof(Stun), KVEntity.Empty);
        unit.AddBuff("stun2", nameof(Stun), KVEntity.Empty);

        End(unit, "stun1");

        Assert.False(unit.entity.IsExistChild("CantMove"));
        Assert.Equal("MOVE", Action(unit));
        Assert.True(unit.entity[UnitKeys.Buffs].IsExistChild("stun2"));
    }

    [Fact]
    public void AnotherHoldKeepsTheUnitStillWhenTheStunEnds()
    {
        var unit = Grunt();
        // A reason under another key, which the ending stun must leave alone; the unit stays in
        // STUN as long as any reason is left.
        unit.entity["CantMove"]["Root"] = true;
        unit.AddBuff("stun", nameof(Stun), KVEntity.Empty);

        End(unit, "stun");

        Assert.Equal("STUN", Action(unit));
        Assert.True(unit.entity["CantMove"].IsExistChild("Root"));
    }

    /// <summary>
    /// Rates are percentages that multiply the hit's own rate: 130 on a hit of 2 gives 2 × 1.3 =
    /// 2.6. Stun takes its StunATKRate from the hit rather than from the buff, and Marking changes
    /// a hit only when its ATKType is Ranged.
    /// </summary>
    [Theory]
    [InlineData(nameof(Stun), """{}""", """{ "StunATKRate": 150 }""", 1.5)]
    [InlineData(nameof(Stun), """{}""", """{}""", 1)]
    [InlineData(nameof(DamageRateUp), """{ "BuffDamageRate": 130 }""", """{ "DamageRate": 2 }""", 2.6)]
    [InlineData(nameof(Marking), """{ "BuffRangedATKRate": 140 }""", """{ "ATKType": "Ranged" }""", 1.4)]
    [InlineData(nameof(Marking), """{ "BuffRangedATKRate": 140 }""", """{ "ATKType": "Melee" }""", 1)]
    [InlineData(nameof(Curse), """{ "BuffPower": 100 }""", """{}""", 3)]
    [InlineData(nameof(Curse), """{ "BuffPower": 100, "CurseATKBonusRateValue": 50, "TotemCountRateValue": 50, "CurseTotemRate": 200 }""", """{}""", 6)]
    public void HitBuffsChangeTheDamageRateOfHitsOnTheBearer(string buff, string context, string hit, double rate)
    {
        // Two totems are present in every row, though only the last one carries totem rates.
        KVGame.session["Totems"]["1"] = 1;
        KVGame.session["Totems"]["2"] = 2;
        var unit = Grunt();
        unit.AddBuff("b", buff, Json(context));
        var seen = Struck(unit, Hit(hit));

        Assert.Equal(rate, seen["DamageRate"].GetDouble(), 9);
    }

    /// <summary>
    /// The two bonuses multiply: 150 percent against a spirit gives 1.5, a level 20 Shaman at 1 per
    /// level gives 1 + 20 / 100 = 1.2, and together they give 1.5 × 1.2 = 1.8.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 1.5)]
    [InlineData(false, true, 1.2)]
    [InlineData(true, true, 1.8)]
    public void ACurseHitsSpiritsHarderAndGrowsWithTheLevelOfAShamanInANormalGame(bool spirit, bool shaman, double rate)
    {
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        var unit = Grunt();
        // Both particle branches exist before the curse starts, so that its shader keyword has a
        // place to be written and later removed.
        unit.entity["HitParticle"]["Prefab"] = "Particles/Hit";
        unit.entity["DeadParticle"]["Prefab"] = "Particles/Dead";
        if (spirit)
            unit.entity["Spirit"] = true;
        if (shaman)
        {
            // The level is read from a hero in the world, not from the cursed unit, so the Shaman
            // has to be added before the hit.
            var hero = _bed.MakeUnit("Hero");
            hero.entity[UnitKeys.HeroID] = "Shaman";
            hero.entity[UnitKeys.Level] = 20;
            _bed.World.AddUnit(hero);
        }
        unit.AddBuff("curse", nameof(Curse), Json("""{ "CurseSpiritATKRate": 150, "BuffPowerPerLevelRateValue": 1 }"""));
        var seen = Struck(unit, Hit());

        Assert.Equal(rate, seen["DamageRate"].GetDouble(), 9);
        Assert.Equal(Curse.Keyword, unit.entity["HitParticle"]["ShaderKeyword"].ToString());
        Assert.Equal(Curse.Keyword, unit.entity["DeadParticle"]["ShaderKeyword"].ToString());
        End(unit, "curse");
        Assert.False(unit.entity["HitParticle"].IsExistChild("ShaderKeyword"));
    }

    [Fact]
    public void ABarrierTurnsThreeHitsIntoFixedDamageAndThenEnds()
    {
        var unit = Grunt();
        // The name is written out in full because System.Threading has a Barrier type too; nameof
        // still yields just "Barrier".
        unit.AddBuff("barrier", nameof(Glenspire.Battle.World.Buffs.Barrier), Json("""{ "BarrierCount": 3 }"""));

        for (int i = 0; i < 3; i++)
        {
            // The fixed damage equals NormalToHugeNumber in Data. The third hit uses up the count,
            // and the step after the loop lets the buff end, so the fourth hit carries no
            // FixDamage.
            Assert.Equal(0.01, Struck(unit, Hit())["FixDamage"].GetDouble());
        }
        _bed.Step();

        Assert.False(unit.entity[UnitKeys.Buffs].IsExistChild("barrier"));
        Assert.False(Struck(unit, Hit()).IsExistChild("FixDamage"));
    }

    /// <summary>
    /// The effect belongs to a separate FakeBuff under EffectBuffId, which the marks share, and not
    /// to a mark itself. It therefore survives the end of "mark1" and goes only after "mark2"; the
    /// extra step gives it time to end after the mark that kept it. A boss gets it at height 55
    /// instead of 40.
    /// </summary>
    [Theory]
    [InlineData(false, 40)]
    [InlineData(true, 55)]
    public void AMarkShowsItsEffectAboveTheBearerWhichGoesWithTheLastMark(bool boss, int height)
    {
        var unit = Grunt();
        if (boss)
            unit.entity["Boss"] = true;

        unit.AddBuff("mark1", nameof(Marking), Json("""{ "Icon": "Icons/Mark" }"""));
        unit.AddBuff("mark2", nameof(Marking), KVEntity.Empty);

        var buffs = unit.entity[UnitKeys.Buffs];
        Assert.False(buffs["mark1"].IsExistChild(UnitKeys.Icon));
        Assert.True(buffs["mark1"].IsExistChild(UnitKeys.IsDebuff));
        var visual = buffs[Marking.EffectBuffId];
        Assert.Equal(nameof(FakeBuff), visual[UnitKeys.Buff].ToString());
        Assert.Equal(Marking.Effect, visual["BuffEffect"].ToString());
        Assert.Equal(height, visual["BuffEffectContext"]["Y"].GetInt());
        Assert.Equal("High", visual["BuffEffectContext"]["Priority"].ToString());
        End(unit, "mark1");
        Assert.True(buffs.IsExistChild(Marking.EffectBuffId));
        End(unit, "mark2");
        _bed.Step();
        Assert.False(unit.entity[UnitKeys.Buffs].IsExistChild(Marking.EffectBuffId));
    }

    /// <summary>
    /// Skill locks are stored under the buff's own id, unlike stuns, so two locks make two entries
    /// and ending "lock1" leaves "lock2". Speeds are stored as factors: 150 becomes 1.5 and 60
    /// becomes 0.6, in different branches. A speed branch disappears with its last entry.
    /// </summary>
    [Fact]
    public void ControlFlagsAreSetWhileTheBuffsRunAndClearedAtTheirEnd()
    {
        var unit = Grunt();
        unit.AddBuff("silence", nameof(Silence), KVEntity.Empty);
        unit.AddBuff("lock1", nameof(LockSkill), KVEntity.Empty);
        unit.AddBuff("lock2", nameof(LockSkill), KVEntity.Empty);
        unit.AddBuff("haste", nameof(MoveSpeedUp), Json("""{ "SpeedRate": 150 }"""));
        unit.AddBuff("slow", nameof(SpeedChange), Json("""{ "SpeedRate": 60 }"""));

        var e = unit.entity;
        Assert.True(e.IsExistChild("Silenced"));
        Assert.Equal(2, e["LockSkill"].Count());
        Assert.Equal(1.5, e[UnitKeys.MoveSpeedModify]["haste"].GetDouble(), 9);
        Assert.Equal(0.6, e[UnitKeys.SpeedModifyAdd]["slow"].GetDouble(), 9);
        Assert.True(e[UnitKeys.Buffs]["slow"].IsExistChild(UnitKeys.IsDebuff));
        Assert.False(e[UnitKeys.Buffs]["haste"].IsExistChild(UnitKeys.IsDebuff));

        foreach (var id in new[] { "silence", "lock1", "haste", "slow" })
            unit.RemoveBuff(id);
        _bed.Step();

        Assert.False(e.IsExistChild("Silenced"));
        Assert.Equal(["lock2"], e["LockSkill"].Select(l => l.ID));
        Assert.False(e.IsExistChild(UnitKeys.MoveSpeedModify));
        Assert.False(e.IsExistChild(UnitKeys.SpeedModifyAdd));
    }

    [Fact]
    public void ASkillLockOnAnImmuneUnitEndsAtTheNextUpdateAndImmunityLaterEndsEveryLock()
    {
        var immune = Grunt();
        immune.AddBuff("immune", nameof(LockSkillImmune), KVEntity.Empty);
        immune.AddBuff("lock", nameof(LockSkill), KVEntity.Empty);
        // The lock has no effect from the start, but its buff stays listed until the next update
        // ends it.
        Assert.False(immune.entity.IsExistChild("LockSkill"));
        _bed.Step();
        Assert.False(immune.entity[UnitKeys.Buffs].IsExistChild("lock"));

        var later = Grunt();
        later.AddBuff("lock1", nameof(LockSkill), KVEntity.Empty);
        later.AddBuff("lock2", nameof(LockSkill), KVEntity.Empty);
        // The locks run for a step first, so the immunity has to end buffs that are already
        // active.
        _bed.Step();
        later.AddBuff("immune", nameof(LockSkillImmune), KVEntity.Empty);
        _bed.Step();

        Assert.False(later.entity.IsExistChild("LockSkill"));
        Assert.Equal(["immune"], later.entity[UnitKeys.Buffs].Select(b => b.ID));
    }

    /// <summary>
    /// With steps of 0.3 seconds, 0.6 passes the half second at step 2 and heals 50 to 70, carrying
    /// 0.1 over. Step 3 reaches only 0.4; step 4 reaches 0.7, heals to the maximum of 75 instead of
    /// 90 and leaves a Tick of 0.2.
    /// </summary>
    [Fact]
    public void AHealGivesItsAmountEveryHalfSecondOfGameTimeUpToTheMaximum()
    {
        _bed.Clock.UnscaledDeltaTime = 0.3f;
        var unit = Grunt();
        unit.entity["HP"] = 50;
        unit.entity["MaxHP"] = 75;
        unit.AddBuff("heal", nameof(Heal), Json("""{ "Heal": 20 }"""));

        var hp = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            _bed.Step();
            hp.Add(unit.entity["HP"].GetDouble());
        }

        Assert.Equal([50, 70, 70, 75], hp);
        Assert.Equal(0.2, unit.entity[UnitKeys.Buffs]["heal"]["Tick"].GetDouble(), 5);
        unit.entity["HP"] = 10;
        unit.entity["CantHeal"] = true;
        // Four steps add 1.2 seconds to the 0.2 carried over, enough for two heals if CantHeal did
        // not stop them.
        _bed.Step(4);
        Assert.Equal(10, unit.entity["HP"].GetDouble());
    }
}
