/*
 * Drives a Striker in a small battle world built from inline JSON and checks the state it leaves
 * on its entity, on other units and in the session. A test builds the hero, often puts it in
 * mid-chain by writing CurrentCombo and CurrentComboATKRate, plays an action, then raises
 * CheckNextCombo or Attack by hand. The reply is read from the entity, from AttackRecorder or from
 * the session's Combo events. Step chances are given as 0, 100 or false, so the expected outcome
 * does not hang on a roll. The chase tests instead move or remove monsters and step the world.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Striker;

/// <summary>The Striker's combo chain, its hits, the endless chain, the allies' attack buff, the charge and the chase.</summary>
public sealed class StrikerTests : IDisposable
{
    /// <summary>
    /// The tests play these actions by upper-case tag, COMBO2 for "Combo2". S_C2 to S_C5 carry the
    /// number of their step, while S_Attack has none because it comes before the chain.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100 },
          "UnitBinds": {
            "StrikerT": { "Actions": { "Idle": "S_Idle", "Attack": "S_Attack", "Combo2": "S_C2", "Combo3": "S_C3", "Combo4": "S_C4", "Combo5": "S_C5" } },
            "MonsterT": { "Actions": { "Idle": "S_Idle" } }
          },
          "Actions": {
            "S_Idle": { "Length": 60 }, "S_Attack": { "Length": 30 },
            "S_C2": { "Length": 30, "Combo": 2 }, "S_C3": { "Length": 30, "Combo": 3 },
            "S_C4": { "Length": 30, "Combo": 4 }, "S_C5": { "Length": 30, "Combo": 5 }
          }
        }
        """;

    /// <summary>
    /// Bare members without outer braces, so a test can append more before the Striker helper wraps
    /// the whole. A member repeated in the appended text must win over the one here; the cases with
    /// a CurrentActiveACharge of 999 or 800 rely on that. Rates are percentages: a Combo2ATKRate of
    /// 120 becomes a factor of 1.2.
    /// </summary>
    private const string Chain = """
        "UnitBind": "StrikerT", "ComboDelayValue": 2, "ComboATKRate": 100, "Combo2RatioValue": 100, "Combo3RatioValue": 100,
        "Combo4RatioValue": 100, "Combo5RatioValue": 100, "Combo2ATKRate": 120, "Combo3ATKRate": 150, "Combo4ATKRate": 200,
        "Combo5ATKRate": 110, "ActiveAATKRate": 300, "MaxActiveACharge": 1000, "CurrentActiveACharge": 1000, "ATKRate": 1
        """;

    private readonly HeroBed _bed = new(Data);

    public StrikerTests()
    {
        KVGame.session["Stage"]["Start"] = true;
        // The empty builders only make these effect names known to the runtime; the tests look at
        // buffs and flags, not at what an effect contains.
        foreach (var template in (string[])["Effects/ChaseTarget", "Effects/Chase", "Effects/ChaseStart", "Effects/Striker_InfiniteCombo"])
            _bed.Attack.Bed.Runtime.Templates.Register(template, _ => { });
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Wraps the members in braces, so callers pass them without. The recorder stands after the
    /// Striker component, and the tests read from it the contexts with the Striker's changes in
    /// them.
    /// </summary>
    private Unit Striker(string json, Vector3? at = null, string heroID = "Striker") =>
        _bed.Hero(heroID, "{" + json + "}", at ?? Vector3.Zero, typeof(Glenspire.Heroes.Striker.Striker), typeof(AttackRecorder));

    /// <summary>
    /// Adds BuffUser because the tests look up buffs on the monsters too, such as AirBorne and
    /// ChaseTargetEffect. The second JSON holds what sets one monster apart, such as RaidBoss or
    /// DefenseType.
    /// </summary>
    private Unit Monster(Vector3 at, string json = "{}") =>
        _bed.BoundMonster("MonsterT", at, """{ "HP": 100, "MaxHP": 100, "MoveSpeed": 40 }""", json, typeof(BuffUser));

    /// <summary>Plays the action of the tag and raises its "CheckNextCombo".</summary>
    private static void Check(Unit striker, string tag)
    {
        HeroBed.Play(striker, tag);
        striker.Event("CheckNextCombo", KVEntity.Empty);
    }

    /// <summary>
    /// Sends an attack without targets, so the ones recorded are those the hero found itself. The
    /// newest entry is taken because the recorder keeps the earlier hits as well.
    /// </summary>
    private static KVEntity Hit(Unit striker)
    {
        striker.Event("Attack", KVEntity.Empty);
        return AttackRecorder.Of(striker).Heard[^1].Context;
    }

    /// <summary>
    /// Combo events are keyed by a running count, so the current count is the key of the newest
    /// one. Null means that none was raised yet; after the first, an old event is still returned
    /// when a later hit shows nothing.
    /// </summary>
    private static KVEntity? LastCombo()
    {
        var events = KVGame.session["Events"]["Combo"];
        return events.IsExist() ? events[KVGame.session["EventCounts"]["Combo"].ToString()] : null;
    }

    [Fact]
    public void TheChainRunsThroughItsTableAndEndsAfterTheFifth()
    {
        var s = Striker(Chain);
        var e = s.entity;
        var steps = new List<(string, int, double)>();
        // Each check plays the action of the step reached so far and must choose the following
        // one, so the four tags walk the chain from the normal attack to COMBO5.
        foreach (var tag in (string[])["ATTACK", "COMBO2", "COMBO3", "COMBO4"])
        {
            Check(s, tag);
            steps.Add((e["CustomAction"].ToString(), e["CurrentCombo"].GetInt(), e["CurrentComboATKRate"].GetDouble()));
            Assert.True(EntityRead.Has(e["ActionOverride"], "CanCustomAction"));
        }
        // A tuple comparison takes no tolerance, so the factor is rounded to six digits first.
        Assert.Equal(("COMBO2", 2, 1.2), (steps[0].Item1, steps[0].Item2, Math.Round(steps[0].Item3, 6)));
        Assert.Equal(["COMBO2", "COMBO3", "COMBO4", "COMBO5"], steps.Select(x => x.Item1));
        Assert.Equal([2, 3, 4, 5], steps.Select(x => x.Item2));
        // The factors multiply along the chain, and the step to COMBO4 brings two of them: its own
        // 2 and the 3 from ActiveAATKRate 300. Together that is 1.2 * 1.5 * 6 * 1.1 = 11.88.
        Assert.Equal(1.2 * 1.5 * 2 * 3 * 1.1, steps[3].Item3, 6);
        Assert.Equal(2, e["ComboTime"].GetDouble(), 6);

        // With no sixth step and no InfiniteCombo, the check clears the count, the factor and the
        // override, so the next attack begins a new chain.
        Check(s, "COMBO5");
        Assert.Equal(0, e["CurrentCombo"].GetInt());
        Assert.False(EntityRead.Has(e, "ActionOverride"));
        Assert.False(EntityRead.Has(e, "CurrentComboATKRate"));
    }

    [Theory]
    // At two with a full charge, the third failing and the skip passing: the finisher, counted as the third hit.
    [InlineData("\"Combo3RatioValue\": 0, \"Combo3SkipRatioValue\": 100", "COMBO2", "COMBO4", 3)]
    // The finisher after the third needs a full charge; without it the chain ends, also under the relic.
    [InlineData("\"CurrentActiveACharge\": 999", "COMBO3", "", 0)]
    [InlineData("\"CurrentActiveACharge\": 999, \"InfiniteCombo\": \"True\"", "COMBO3", "", 0)]
    // No first step without its chance.
    [InlineData("\"Combo2RatioValue\": false", "ATTACK", "", 0)]
    public void TheSkipAndTheFullCharge(string extra, string from, string next, int combo)
    {
        var s = Striker(Chain + ", " + extra);
        var e = s.entity;
        // Starts in mid-chain with a neutral factor of 1. From ATTACK nothing is written, since no
        // chain is running there.
        if (from != "ATTACK")
        {
            e["CurrentCombo"] = from == "COMBO2" ? 2 : 3;
            e["CurrentComboATKRate"] = 1;
        }
        Check(s, from);
        Assert.Equal(combo, e["CurrentCombo"].GetInt());
        // An empty next means that no step may follow. CustomAction is not read then, and the
        // missing override on the next line is the real check.
        Assert.Equal(next, next.Length > 0 ? e["CustomAction"].ToString() : "");
        Assert.Equal(next.Length > 0, EntityRead.Has(e, "ActionOverride"));
    }

    [Theory]
    // A skipped finisher: the finisher's factor, and the third's too when its damage chance passes.
    [InlineData(100, 2 * 3 * 1.5)]
    [InlineData(0, 2 * 3)]
    public void ASkippedFinisherMayTakeTheThirdsFactorToo(int chance, double rate)
    {
        // A third-step chance of 0 with a skip chance of 100 forces the way from COMBO2 straight
        // to the finisher. The factor starts at 1, so the result is 2 * 3 = 6, or 6 * 1.5 = 9 when
        // the damage chance passes.
        var s = Striker(Chain + $", \"Combo3RatioValue\": 0, \"Combo3SkipRatioValue\": 100, \"Combo3SkipDamageRatio\": {chance}");
        s.entity["CurrentCombo"] = 2;
        s.entity["CurrentComboATKRate"] = 1;
        Check(s, "COMBO2");
        Assert.Equal(rate, s.entity["CurrentComboATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void HitsUpToTwoTakeTheirRateAndOnlyARunningChainIsShown()
    {
        var s = Striker(Chain + ", \"Under2ComboATKRate\": 80");
        var first = Hit(s);
        Assert.Equal(0.8, first["DamageRate"].GetDouble(), 6);
        // Before the chain runs, a hit raises no Combo event, though it already takes the 80
        // percent rate.
        Assert.Null(LastCombo());

        Check(s, "ATTACK");
        HeroBed.Play(s, "COMBO2");
        // At two the low-combo rate and the chain's factor multiply: 0.8 * 1.2 = 0.96.
        Assert.Equal(0.8 * 1.2, Hit(s)["DamageRate"].GetDouble(), 6);
        var shown = LastCombo()!;
        Assert.Equal(2, shown["Combo"].GetInt());
        Assert.Equal("Striker", shown["HeroID"].ToString());
        // COMBO2 is still playing, so the event is raised directly instead of through Check.
        s.Event("CheckNextCombo", KVEntity.Empty);
        HeroBed.Play(s, "COMBO3");
        // At three the 0.8 falls away and the chain's factor stands alone: 1.2 * 1.5 = 1.8.
        Assert.Equal(1.2 * 1.5, Hit(s)["DamageRate"].GetDouble(), 6);
    }

    /// <summary>
    /// The rows fit a size of 1 up to five hits and a half more for every five after that, held at
    /// 4 from 35 on. For 15 this gives 1 + 10 / 10 = 2.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    [InlineData(10, 1.5)]
    [InlineData(15, 2)]
    [InlineData(35, 4)]
    [InlineData(60, 4)]
    public void TheShownSizeGrowsWithTheChain(int combo, double size)
    {
        var s = Striker(Chain);
        s.entity["CurrentCombo"] = combo;
        s.entity["CurrentComboATKRate"] = 1;
        Hit(s);
        Assert.Equal(size, LastCombo()!["ComboSize"].GetDouble(), 6);
        Assert.Equal(combo, LastCombo()!["Combo"].GetInt());
    }

    [Fact]
    public void AnEndlessChainGoesOnPastItsLastStepAndStopsGrowingAtItsCap()
    {
        // The cap of 6 lies one above the chain's last step, so the first loop reaches it and the
        // next attack passes it.
        var s = Striker(Chain + ", \"InfiniteMaxComboValue\": 6, \"InfiniteComboDamageRate\": 110, \"ATKDelay\": 2");
        var e = s.entity;
        s.Event("InfiniteCombo", HeroBed.Json("""{ "BuffEffect": "Effects/Striker_InfiniteCombo", "BuffIcon": "Sprites/Icons/Relic/icon" }"""));
        // The event hands the hero a buff, and the flag is looked for after a step of the world.
        _bed.Step();
        Assert.True(EntityRead.Has(e, "InfiniteCombo"));
        e["CurrentCombo"] = 5;
        e["CurrentComboATKRate"] = 2;
        Check(s, "COMBO5");
        Assert.Equal(6, e["CurrentCombo"].GetInt());
        Assert.True(EntityRead.Has(e, "MaxOverCombo"));
        // No action is forced past the fifth step. The attack delay drops from 2 to 0 instead, so
        // that the normal attack can carry the chain on at once.
        Assert.False(EntityRead.Has(e, "ActionOverride"));
        Assert.Equal(0, e["ATKDelay"].GetDouble());
        // The endless rate of 110 percent applies to the factor of 2 once, giving 2.2.
        Assert.Equal(2.2, e["CurrentComboATKRate"].GetDouble(), 6);

        // The normal attack starts the loop again; past the cap the factor holds and the chain reports its maximum.
        Check(s, "ATTACK");
        Assert.Equal(7, e["CurrentCombo"].GetInt());
        Assert.Equal(2.2, e["CurrentComboATKRate"].GetDouble(), 6);
        HeroBed.Play(s, "COMBO2");
        Hit(s);
        Assert.True(EntityRead.Has(LastCombo()!, "Max"));
    }

    [Fact]
    public void TheFinisherStrengthensTheAlliesAroundButNoStriker()
    {
        var s = Striker(Chain + ", \"Combo4BuffRate\": 110, \"Combo4BuffRangeValue\": 100, \"Combo4BuffMaxStackCountValue\": 3, \"Combo4BuffDurationValue\": 5, \"Combo4ActiveARechargeRate\": 20");
        var ally = _bed.Hero("Archer", """{ "ATKRate": 1 }""", new Vector3(30, 0, 0));
        // Has the same stats as the near Archer and stands equally far away, so only its hero id
        // can keep the buff from it.
        var other = _bed.Hero("Striker", """{ "ATKRate": 1 }""", new Vector3(-30, 0, 0));
        var summon = _bed.Unit("Summon", """{ "ATKRate": 1 }""", new Vector3(0, 0, 30));
        var far = _bed.Hero("Archer", """{ "ATKRate": 1 }""", new Vector3(300, 0, 0));
        s.entity["CurrentCombo"] = 4;
        s.entity["CurrentComboATKRate"] = 1;
        HeroBed.Play(s, "COMBO4");
        Hit(s);
        // The finisher leaves 20 percent of the 1000 charge, as Combo4ActiveARechargeRate says.
        Assert.Equal(200, s.entity["CurrentActiveACharge"].GetDouble(), 6);
        Assert.Equal(1.1, ally.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(1.1, summon.entity["ATKRate"].GetDouble(), 6);
        Assert.False(Units.HasBuff(other, "Combo4ATKBuff"));
        Assert.False(Units.HasBuff(far, "Combo4ATKBuff"));

        // The charge is down to 200 here and the buff still stacks: a full charge is needed to
        // enter the finisher, not for its hit. Stacks multiply, 1.1 * 1.1 = 1.21.
        Hit(s);
        Assert.Equal(1.21, ally.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(2, Units.Buff(ally, "Combo4ATKBuff")["StackCount"].GetInt());

        // A changed rate restarts the running buffs at one stack.
        s.entity["Combo4BuffRate"] = 120;
        Hit(s);
        _bed.Step();
        Assert.Equal(1.2, ally.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(1, Units.Buff(ally, "Combo4ATKBuff")["StackCount"].GetInt());
    }

    [Fact]
    public void TheThirdHitThrowsItsTargetUpAndTheFinisherFindsItsTargets()
    {
        var s = Striker(Chain + ", \"Combo3StunDurationValue\": 1.5, \"Range\": 50, \"Combo4CountValue\": 2");
        var aim = Monster(new Vector3(10, 0, 0));
        var boss = Monster(new Vector3(15, 0, 0), """{ "RaidBoss": "True" }""");
        var near = Monster(new Vector3(20, 0, 0));
        // Lies within the range of 50 but cannot be targeted, while the next monster can be but is
        // out of range.
        Monster(new Vector3(25, 0, 0), """{ "CantTarget": { "Hide": "True" } }""");
        Monster(new Vector3(200, 0, 0));
        s.target = aim;
        s.entity["CurrentCombo"] = 3;
        s.entity["CurrentComboATKRate"] = 1;
        HeroBed.Play(s, "COMBO3");
        Hit(s);
        Assert.Equal(1.5, Units.Buff(aim, "AirBorne")["Duration"].GetDouble(), 6);
        // A raid boss gets a buff of its own in place of AirBorne.
        s.target = boss;
        Hit(s);
        Assert.True(Units.HasBuff(boss, "AirBorneRaidBoss"));

        // Aims at the first monster again, so the finisher's target is also among the first two in
        // range and must not be listed twice. The count of 2 leaves out the monster at 20.
        s.target = aim;
        s.entity["CurrentCombo"] = 4;
        HeroBed.Play(s, "COMBO4");
        var finisher = Hit(s);
        // The target, then the first two in range in the world's order, each once.
        Assert.Equal(new[] { Units.Handle(aim), Units.Handle(boss) }.Order(), AttackRecorder.Of(s).Targets[^1]);
        Assert.NotNull(near);
        Assert.False(EntityRead.Has(finisher, "Splash"));
    }

    [Fact]
    public void HitsOnMediumMonstersChargeUpTo1000Only()
    {
        var s = Striker(Chain + ", \"MeleeAttackChargeBonus\": 300, \"MaxActiveACharge\": 5000, \"CurrentActiveACharge\": 800");
        var medium = Monster(new Vector3(10, 0, 0), """{ "DefenseType": "Medium" }""");
        var heavy = Monster(new Vector3(12, 0, 0), """{ "DefenseType": "Heavy" }""");
        // The targets are passed in the context, since the bonus depends on the DefenseType of
        // those hit. The heavy one goes first, to show that the charge of 800 stays.
        s.Event("Attack", HeroBed.Json($$"""{ "Targets": { "a": { "Handle": {{Units.Handle(heavy)}} } } }"""));
        Assert.Equal(800, s.entity["CurrentActiveACharge"].GetDouble());
        s.Event("Attack", HeroBed.Json($$"""{ "Targets": { "a": { "Handle": {{Units.Handle(medium)}} } } }"""));
        // 800 + 300 would be 1100; the bonus stops at 1000 even though MaxActiveACharge is 5000.
        Assert.Equal(1000, s.entity["CurrentActiveACharge"].GetDouble());
    }

    [Fact]
    public void AMonsterThatLeavesTheRangeAliveIsChased()
    {
        var s = Striker("\"ChaseDistanceValue\": 50, \"ChaseDurationValue\": 3, \"HeroID\": \"Striker\"");
        var runner = Monster(new Vector3(20, 0, 0));
        var dies = Monster(new Vector3(-20, 0, 0));
        // The first step fills InRange; a monster can only be seen to leave after it was listed
        // there.
        _bed.Step();
        Assert.Equal(2, s.entity["InRange"]["Targets"].Count());
        // A removed monster also drops out of the range, but there is nothing left to chase.
        _bed.World.RemoveUnit(dies);
        _bed.Step();
        Assert.False(Units.HasBuff(s, "Chase"));

        // 80 is beyond the ChaseDistanceValue of 50, and the monster is still in the world.
        runner.position = new Vector3(80, 0, 0);
        _bed.Step();
        Assert.Equal(Units.Handle(runner), Units.Buff(s, "Chase")["TargetHandle"].GetInt());
        Assert.Equal(Units.Handle(runner), s.entity["FixedTargetHandle"].GetInt());
        Assert.Equal(10, s.entity["MoveSpeedModify"]["Chase"].GetDouble());
        Assert.True(Units.HasBuff(runner, "ChaseTargetEffect"));
        // The range list is dropped during a chase.
        Assert.False(EntityRead.Has(s.entity, "InRange"));

        // Losing the target ends the chase early, and its end must take NoCheckRange away so that
        // the range can be watched again.
        _bed.World.RemoveUnit(runner);
        _bed.Step(2);
        Assert.False(Units.HasBuff(s, "Chase"));
        Assert.False(EntityRead.Has(s.entity, "NoCheckRange"));
        Assert.Equal(["Start", "End"], AttackRecorder.Of(s).Trail);
    }
}
