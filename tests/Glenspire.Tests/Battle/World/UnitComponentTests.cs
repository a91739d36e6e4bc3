/*
 * Checks how a unit drives its components: which ones it subscribes and steps, when they start and
 * end, and how the current action changes. Each test builds a unit through the test bed, acts on
 * it or steps the world, then compares the static Journal, where the recorder components write
 * their calls, or the unit's current action. A journal comparison covers what was written since
 * the last Clear, so tests that expect exact lines clear what the setup wrote first.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

public sealed class UnitComponentTests : IDisposable
{
    /// <summary>
    /// Tag case is mixed on purpose of lookup: the tests ask for "ATTACK" where the data says
    /// "attack". T_Attack alone carries PlayToEnd, so it alone refuses to be replaced midway.
    /// </summary>
    private const string Data = """
        {
          "UnitBinds": { "Tester": { "Actions": { "Idle": "T_Idle", "attack": "T_Attack", "Skill": "T_Skill" } } },
          "Actions": {
            "T_Idle": { "Length": 30 },
            "T_Attack": { "Length": 20, "PlayToEnd": "True" },
            "T_Skill": { "Length": 40 }
          }
        }
        """;

    private readonly UnitTestBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void ASecondComponentOfOneClassIsNeitherSubscribedNorStepped()
    {
        var unit = _bed.StartUnit("Monster", typeof(HitRecorder), typeof(StepRecorder));
        var second = unit.GameObject.AddComponent<HitRecorder>();
        unit.AddComponent(second);
        unit.AddComponent(unit.GameObject.AddComponent<StepRecorder>());
        Journal.Clear();

        unit.Event("Hit");
        unit.Event("Select");
        _bed.Step();

        Assert.Equal(1, Journal.Lines.Count(l => l == "comp:Hit:"));
        Assert.Equal(1, Journal.Lines.Count(l => l == "comp:Select"));
        Assert.Equal(1, Journal.Lines.Count(l => l == "upd:update"));
        // The generic AddComponent hands back the component the unit already has instead of making
        // a third.
        Assert.Same(unit.GameObject.GetComponent<HitRecorder>(), unit.AddComponent<HitRecorder>());
    }

    [Fact]
    public void UpdatorsStartStepAndEndWithTheirUnitEvenWhenDisabled()
    {
        var unit = _bed.MakeUnit("Hero", typeof(StepRecorder));
        // Stepping comes from the unit, so the component's own Enabled flag must not matter.
        unit.GameObject.GetComponent<StepRecorder>()!.Enabled = false;
        _bed.Step();
        Assert.Empty(Journal.Lines);

        _bed.World.AddUnit(unit);
        _bed.Step(2);
        _bed.World.RemoveUnit(unit);
        _bed.Step();

        // One start, one update for each of the two steps in the world, one end; the steps before
        // joining and after removal add nothing.
        Assert.Equal(["upd:start", "upd:update", "upd:update", "upd:end"], Journal.Lines);
    }

    [Fact]
    public void AComponentRegisteredAfterTheStartIsSteppedFromTheNextFrameAndStartsNextTime()
    {
        var unit = _bed.StartUnit("Hero");
        unit.AddComponent<StepRecorder>();
        _bed.Step();
        // Registered too late for this life's start, the component gets its update without one.
        Assert.Equal(["upd:update"], Journal.Lines);

        _bed.World.RemoveUnit(unit);
        // The unit needs a new entity with a tag before it joins again; this second life is the
        // one that brings "upd:start".
        var entity = KVEntity.Empty;
        entity[UnitKeys.Tag] = "Hero";
        unit.entity = entity;
        _bed.World.AddUnit(unit);
        Assert.Equal(["upd:update", "upd:end", "upd:start"], Journal.Lines);
    }

    [Fact]
    public void AnUpdatorAfterOneThatRemovedTheUnitIsNotCalled()
    {
        var unit = _bed.StartUnit("Monster", typeof(RemoverUpdator), typeof(StepRecorder));
        unit.entity["RemoveNow"] = true;
        // Drops the "upd:start" line, so only what the two steps cause is compared.
        Journal.Clear();

        _bed.Step(2);

        // StepRecorder is registered second: the removal during the first update ends it before
        // its own turn, hence an end and no update.
        Assert.Equal(["upd:end"], Journal.Lines);
        Assert.Null(unit.world);
    }

    [Fact]
    public void SetActionKeepsAPlayingActionAndForceActionRestartsIt()
    {
        var unit = Bound();
        var driver = unit.GameObject.GetComponent<ActionDriver>()!;
        driver.Play("SKILL");
        _bed.Step(3);
        int frame = unit.currAction[UnitKeys.CurrFrame].GetInt();
        Assert.True(frame > 0);

        driver.Play("SKILL");
        // Playing the tag already running leaves its frame counter alone, while Force below sets
        // it back to 0.
        Assert.Equal(frame, unit.currAction[UnitKeys.CurrFrame].GetInt());

        driver.Force("SKILL");
        Assert.Equal(0, unit.currAction[UnitKeys.CurrFrame].GetInt());
        Assert.Equal("SKILL", unit.currAction[UnitKeys.Tag].ToString());
    }

    [Fact]
    public void PlayToEndBlocksSetActionUntilTheActionHasEnded()
    {
        var unit = Bound();
        var driver = unit.GameObject.GetComponent<ActionDriver>()!;
        driver.Play("ATTACK");
        _bed.Step();

        driver.Play("SKILL");
        Assert.Equal("ATTACK", unit.currAction[UnitKeys.Tag].ToString());

        // With the step above, four steps cover the 20 frames of T_Attack, after which the unit
        // falls back to IDLE and accepts SKILL.
        _bed.Step(3);
        Assert.Equal("IDLE", unit.currAction[UnitKeys.Tag].ToString());
        driver.Play("SKILL");
        Assert.Equal("SKILL", unit.currAction[UnitKeys.Tag].ToString());
    }

    [Fact]
    public void UnknownTagsDoNothing()
    {
        var unit = Bound();
        var driver = unit.GameObject.GetComponent<ActionDriver>()!;

        driver.Play("NOPE");
        driver.Force("NOPE");

        Assert.Equal("IDLE", unit.currAction[UnitKeys.Tag].ToString());
        Assert.Null(unit.GetActionEntityByTag("NOPE"));
    }

    private Unit Bound() => _bed.StartBoundUnit("Hero", "Tester", typeof(ActionDriver));
}
