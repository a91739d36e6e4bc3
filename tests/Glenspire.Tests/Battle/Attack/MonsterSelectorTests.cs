/*
 * Checks how a hero's MonsterSelector finds, keeps and drops its target as frames pass. The
 * constructor places a hero under a holding unit; a test adds monsters, sets keys on the hero or
 * the monsters, steps the world and reads the hero's target. Monsters carry a TargetRecorder that
 * writes the target events they hear to the static Journal, so a test can tell a target that was
 * kept from one that was dropped and chosen again in the same frame. Keys and positions must be
 * set before the step that is meant to see them.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Monsters;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.Attack;

public sealed class MonsterSelectorTests : IDisposable
{
    /// <summary>
    /// Idle and Attack carry the Targeting flag and Cast does not; the test of the blocked choice
    /// depends on that difference.
    /// </summary>
    private const string Data = """
        {
          "UnitBinds": { "Fighter": { "Actions": { "Idle": "Fighter_Idle", "Attack": "Fighter_Attack", "Cast": "Fighter_Cast" } } },
          "Actions": {
            "Fighter_Idle": { "Length": 60, "Targeting": "True" },
            "Fighter_Attack": { "Length": 60, "Targeting": "True" },
            "Fighter_Cast": { "Length": 60 }
          }
        }
        """;

    private readonly UnitTestBed _bed = new(Data);
    private readonly Unit _holding;
    private readonly Unit _hero;

    public MonsterSelectorTests()
    {
        _holding = _bed.StartUnit("Holding");
        _hero = _bed.StartBoundUnit("Hero", "Fighter", typeof(MonsterSelector));
        // The parent link makes the holding the point from which the hero's range is measured.
        _hero.entity[UnitKeys.ParentHandle] = _holding.entity[UnitKeys.Handle];
        // A fraction on purpose: the range counts in whole units, so 7.9 works as 7.
        _hero.entity[AttackKeys.ViewRange] = 7.9;
        // The Journal is static and outlives a test, so lines left by set-up or by an earlier test
        // are removed before the test begins.
        Journal.Clear();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>A monster that has entered the field (targetable at once) and is held where it is put.</summary>
    private Unit Monster(float x, float z = 0)
    {
        var unit = _bed.MakeUnit("Monster", typeof(TargetRecorder), typeof(Enemy));
        // The path index marks the monster as having entered the field, and the CantMove entry
        // keeps it from walking off, so distances stay as the test sets them.
        unit.entity["MoveContext"]["PathIndex"] = Enemy.EntryIndex;
        unit.entity["CantMove"]["Test"] = true;
        _bed.World.AddUnit(unit);
        unit.position = new Vector3(x, 0, z);
        return unit;
    }

    private static string H(Unit u) => u.entity[UnitKeys.Handle].ToString();

    [Fact]
    public void ANewTargetHearsItsEventsInOrderAndAKeptOneHearsNothing()
    {
        var far = Monster(6);
        var near = Monster(3);
        _hero.entity[AttackKeys.Tank] = true;

        _bed.Step();
        // The second frame keeps the same target, so the list below, with one set of events, also
        // proves that keeping is silent.
        _bed.Step();

        Assert.Same(near, _hero.target);
        Assert.Equal(
            [$"{H(near)}:BeforeTanked:{H(_hero)}", $"{H(near)}:Tanked:{H(_hero)}", $"{H(near)}:AfterTanked:{H(_hero)}",
             $"{H(near)}:BeforeTarget", $"{H(near)}:Target", $"{H(near)}:AfterTarget"],
            Journal.Lines);
        Assert.Equal(1, near.entity["Targeted"].GetInt());
        Assert.False((bool)far.entity["Targeted"]);
        // A tanking hero slows its target to 0.7 under the hero's own handle, so the entry can be
        // removed when that hero goes.
        Assert.Equal(0.7, near.entity[UnitKeys.SpeedModify][H(_hero)].GetDouble());
        Assert.Equal(near.entity["HP"].ToString(), KVGame.session["Targets"][H(near)]["HP"].ToString());

        Journal.Clear();
        _bed.World.RemoveUnit(_hero);
        // The text after the last colon, the handle carried by the event, is cut off, so the
        // comparison covers the order of the events and who heard them.
        Assert.Equal([$"{H(near)}:BeforeUntanked:", $"{H(near)}:Untanked:", $"{H(near)}:AfterUntanked:"], Journal.Lines.Select(l => l[..(l.LastIndexOf(':') + 1)]));
        Assert.False(near.entity.IsExistChild(UnitKeys.SpeedModify));
    }

    /// <summary>
    /// Both distances are below the configured 7.9, but just the one within the whole part, 7, is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(7f, true)]
    [InlineData(7.1f, false)]
    public void AKeptTargetStaysUpToTheWholeViewRangeFromTheHolding(float x, bool stays)
    {
        var monster = Monster(2);
        _bed.Step();
        _hero.entity[AttackKeys.FixedTargetHandle] = monster.entity[UnitKeys.Handle];
        // The hero is moved far away to show that its own position plays no part: the monster is
        // measured from the holding.
        _hero.position = new Vector3(30, 0, 0);
        monster.position = new Vector3(x, 0, 0);
        Journal.Clear();

        _bed.Step();

        Assert.Equal(stays ? monster : null, _hero.target);
        // Losing the target for its distance also removes the fixed handle.
        Assert.Equal(stays, _hero.entity.IsExistChild(AttackKeys.FixedTargetHandle));
    }

    [Fact]
    public void UntargetableOrTooCloseTargetsAreDropped()
    {
        var monster = Monster(4);
        _bed.Step();
        // The number 0 still counts as set and blocks targeting; the false written further down
        // lifts the block.
        monster.entity[AttackKeys.CantTarget] = 0;
        _bed.Step();
        Assert.Null(_hero.target);

        monster.entity[AttackKeys.CantTarget] = false;
        _bed.Step();
        Assert.Same(monster, _hero.target);
        // The monster is 4 away, inside the minimum of 5, so a target already held is dropped.
        _hero.entity[AttackKeys.MinRange] = 5;
        _bed.Step();
        Assert.Null(_hero.target);

        _hero.entity[AttackKeys.NoCheckRange] = true;
        _hero.entity[AttackKeys.MinRange] = false;
        // The target has to be chosen while it is near and allowed. NoCheckRange then keeps it at
        // a distance of 50 and even with CantTarget set.
        _bed.Step();
        monster.position = new Vector3(50, 0, 0);
        monster.entity[AttackKeys.CantTarget] = true;
        _bed.Step();
        Assert.Same(monster, _hero.target);
    }

    [Fact]
    public void SearchesAroundTheUnitWithRangeByUnitPosButKeepsMeasuringFromTheHolding()
    {
        _hero.entity[AttackKeys.RangeByUnitPos] = true;
        _hero.position = new Vector3(20, 0, 0);
        // This monster is 3 from the holding but 23 from the hero, the other 4 from the hero, so
        // the choice shows which centre the search uses.
        var byHolding = Monster(-3);
        var byUnit = Monster(24);

        _bed.Step();
        Assert.Same(byUnit, _hero.target);
        // The keep check measures 24 from the holding: beyond 7, so it is dropped and found again around the unit.
        Journal.Clear();
        _bed.Step();
        Assert.Same(byUnit, _hero.target);
        Assert.Contains($"{H(byUnit)}:Target", Journal.Lines);
        Assert.DoesNotContain($"{H(byHolding)}:Target", Journal.Lines);
    }

    [Fact]
    public void AFixedHandleOfNoLivingUnitFallsThroughToASearchEveryFrame()
    {
        var monster = Monster(3);
        _hero.entity[AttackKeys.FixedTargetHandle] = 999;

        _bed.Step();
        _bed.Step();

        Assert.Same(monster, _hero.target);
        // Two frames give two Target events: the unknown handle stops the found target from being
        // kept, so it is chosen anew each time. The handle itself stays, unlike one whose monster
        // went out of range.
        Assert.Equal(2, Journal.Lines.Count(l => l == $"{H(monster)}:Target"));
        Assert.True(_hero.entity.IsExistChild(AttackKeys.FixedTargetHandle));
    }

    [Fact]
    public void AWalkingTankChoosesAfreshEveryFrameUnlessItAimsFar()
    {
        var monster = Monster(1);
        _hero.entity[AttackKeys.Type] = "Unit";
        // A walking unit searches ten shorter, so 12 leaves a reach of 2 and the monster at 1 is
        // inside it.
        _hero.entity[AttackKeys.ViewRange] = 12;
        _hero.entity[AttackKeys.Tank] = true;
        _bed.Step();
        Journal.Clear();

        _bed.Step();
        Assert.Equal(["Untanked", "Tanked", "Target"], Journal.Lines.Where(l => !l.Contains("Before") && !l.Contains("After")).Select(Name));

        _hero.entity[AttackKeys.AIType] = "Far";
        Journal.Clear();
        _bed.Step();
        Assert.Same(monster, _hero.target);
        // Aiming far, the tank still lets go of its taunt but keeps the target, so no new Tanked
        // or Target follows.
        Assert.Equal(["Untanked"], Journal.Lines.Where(l => !l.Contains("Before") && !l.Contains("After")).Select(Name));
    }

    [Fact]
    public void AWalkingUnitSearchesTenShorter()
    {
        Monster(1.5f);
        _hero.entity[AttackKeys.Type] = "Unit";
        // 8 - 10 leaves a reach below zero, so even a monster 1.5 away is not found, and the
        // failed search clears MultiShot.
        _hero.entity[AttackKeys.ViewRange] = 8;
        _hero.entity[AttackKeys.MultiShot] = true;

        _bed.Step();

        Assert.Null(_hero.target);
        Assert.False(_hero.entity.IsExistChild(AttackKeys.MultiShot));
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void ARangedHeroUnderTheMarkKeepsAMarkedTargetAnywhereAndDropsOthersAtOnce()
    {
        _hero.entity[AttackKeys.ATKType] = "Ranged";
        var near = Monster(2);
        var marked = Monster(60);
        _bed.Step();
        Assert.Same(near, _hero.target);

        // The mark is an entry in the session under the monster's handle, so it is shared and not
        // tied to this hero.
        KVGame.session[WorldUtil.GlobalRangedTargetKey][H(marked)] = marked.entity[UnitKeys.Handle];
        marked.entity[AttackKeys.CantTarget] = true;
        _bed.Step();
        // The marked monster cannot be chosen: the ordinary search of the area finds the near one again.
        Assert.Same(near, _hero.target);

        marked.entity[AttackKeys.CantTarget] = false;
        _bed.Step();
        Assert.Same(marked, _hero.target);
        // CantTarget stops a marked monster from being chosen, as seen above, but does not end a
        // hold that has already begun.
        marked.entity[AttackKeys.CantTarget] = true;
        _bed.Step();
        Assert.Same(marked, _hero.target);
    }

    [Fact]
    public void AnAbilityOnlyHeroWaitsAtItsHoldingWithoutATarget()
    {
        Monster(2);
        _hero.entity[AttackKeys.OnlyCanAbility] = true;
        _hero.entity[AttackKeys.HoldingOffsetX] = 1.5;
        _hero.entity[AttackKeys.HoldingOffsetZ] = -2;
        _holding.position = new Vector3(4, 0, 4);

        _bed.Step();

        Assert.Null(_hero.target);
        // The waiting place is the holding plus the offsets: 4 + 1.5 = 5.5 and 4 - 2 = 2.
        Assert.Equal(new Vector3(5.5f, 0, 2), _hero.dest);

        // A full charge, current equal to maximum, lifts the wait. The monster is about 4.5 from
        // the moved holding and so within reach.
        _hero.entity[AttackKeys.MaxActiveACharge] = 1000;
        _hero.entity[AttackKeys.CurrentActiveACharge] = 1000;
        _bed.Step();
        Assert.NotNull(_hero.target);
    }

    [Fact]
    public void NoChoiceWhileMovingHoldingsLockedOrInAnActionWithoutTargeting()
    {
        Monster(2);
        // Differing Holding and OldHolding mean the hero is still on its way. Each obstacle is
        // removed before the next is set, so every assertion tests one alone.
        _hero.entity[AttackKeys.Holding] = "B";
        _hero.entity[AttackKeys.OldHolding] = "A";
        _bed.Step();
        Assert.Null(_hero.target);

        _hero.entity[AttackKeys.OldHolding] = "B";
        _hero.entity[AttackKeys.LockAction] = true;
        _bed.Step();
        Assert.Null(_hero.target);

        _hero.entity[AttackKeys.LockAction] = false;
        _hero.unitAction.ChangeAction(_hero.unitAction.GetActionEntityByTag("CAST"));
        _bed.Step();
        Assert.Null(_hero.target);
    }

    [Fact]
    public void FindingNoTargetClearsTheMultiShotKeysAndKeepingOneLeavesThem()
    {
        var monster = Monster(3);
        _bed.Step();
        _hero.entity[AttackKeys.MultiShot] = true;
        _hero.entity[AttackKeys.NextMultiShot] = true;
        _bed.Step();
        Assert.True(_hero.entity.IsExistChild(AttackKeys.MultiShot));

        // With the monster gone the search finds nobody, and that, not the passing of a frame,
        // clears both keys.
        _bed.World.RemoveUnit(monster);
        _bed.Step();
        Assert.False(_hero.entity.IsExistChild(AttackKeys.MultiShot));
        Assert.False(_hero.entity.IsExistChild(AttackKeys.NextMultiShot));
    }

    /// <summary>
    /// A line reads handle:event, with a further handle for taunts, so the second part is the event
    /// in both forms.
    /// </summary>
    private static string Name(string line) => line.Split(':')[1];
}

/// <summary>Records the target events a monster hears: "handle:event" and, for the taunts, the taunting handle.</summary>
public sealed class TargetRecorder : UnitComponent
{
    public void BeforeTarget(KVEntity context) => Record("BeforeTarget");

    public void Target(KVEntity context) => Record("Target");

    public void AfterTarget(KVEntity context) => Record("AfterTarget");

    /// <summary>
    /// The taunt events add the handle found in their context, which lets a test check who is
    /// taunting.
    /// </summary>
    public void BeforeTanked(KVEntity context) => Record("BeforeTanked:" + context[UnitKeys.Handle]);

    public void Tanked(KVEntity context) => Record("Tanked:" + context[UnitKeys.Handle]);

    public void AfterTanked(KVEntity context) => Record("AfterTanked:" + context[UnitKeys.Handle]);

    public void BeforeUntanked(KVEntity context) => Record("BeforeUntanked:" + context[UnitKeys.Handle]);

    public void Untanked(KVEntity context) => Record("Untanked:" + context[UnitKeys.Handle]);

    public void AfterUntanked(KVEntity context) => Record("AfterUntanked:" + context[UnitKeys.Handle]);

    /// <summary>
    /// The monster's own handle goes first, so lines from several monsters in the one Journal can
    /// be told apart.
    /// </summary>
    private void Record(string what) => Journal.Add(entity[UnitKeys.Handle] + ":" + what);
}
