/*
 * Checks where a hero is held: at the unit chosen from its ChangeHolding entries, else at its
 * parent holding, else at its own position. UpdateChangeHoldingHandle picks an entry and stores
 * its handle on the hero, and GetHoldingPosition reads that handle, so the update has to run after
 * entries change. Units are told apart by their x coordinate.
 */
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Tests.Battle.World;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.Stats;

public sealed class HoldingPositionTests : IDisposable
{
    private readonly UnitTestBed _bed = new();
    private readonly Unit _hero;
    private readonly Unit _holding;

    public HoldingPositionTests()
    {
        // The holding comes first because the hero stores its handle as parent.
        _holding = Placed("Holding", 10);
        _hero = Placed("Hero", 1);
        _hero.entity[UnitKeys.ParentHandle] = _holding.entity[UnitKeys.Handle];
    }

    public void Dispose() => _bed.Dispose();

    private Unit Placed(string tag, float x)
    {
        var unit = _bed.StartUnit(tag);
        unit.position = new Vector3(x, 0, 0);
        return unit;
    }

    private void Substitute(string effect, Unit at, KVEntity priority)
    {
        var entry = _hero.entity["ChangeHolding"][effect];
        entry[UnitKeys.Handle] = at.entity[UnitKeys.Handle];
        entry["Priority"] = priority;
    }

    [Fact]
    public void TheLowestPriorityWinsAndTheFirstOfEquals()
    {
        var a = Placed("Hero", 20);
        var b = Placed("Hero", 30);
        var c = Placed("Hero", 40);
        // Link and Escort tie at 2, and Link wins because it was added first.
        Substitute("Call", a, 5);
        Substitute("Link", b, 2);
        Substitute("Escort", c, 2);

        UnitUtil.UpdateChangeHoldingHandle(_hero);

        Assert.Equal(b.entity[UnitKeys.Handle].GetInt(), _hero.entity[UnitKeys.ChangeHoldingHandle].GetInt());
        Assert.Equal(new Vector3(30, 0, 0), UnitUtil.GetHoldingPosition(_hero));
    }

    [Fact]
    public void AnEntryWithoutPriorityBeatsPositivePrioritiesAndNineNineNineNeverWins()
    {
        var a = Placed("Hero", 20);
        var b = Placed("Hero", 30);
        // Priority 999 is never chosen, so no handle is stored and the parent's position applies.
        Substitute("Call", a, 999);
        UnitUtil.UpdateChangeHoldingHandle(_hero);
        Assert.False(_hero.entity.IsExistChild(UnitKeys.ChangeHoldingHandle));
        Assert.Equal(new Vector3(10, 0, 0), UnitUtil.GetHoldingPosition(_hero));

        Substitute("Aura", b, 1);
        // An empty priority counts as 0 and therefore beats 1.
        Substitute("Free", a, KVEntity.Empty);
        UnitUtil.UpdateChangeHoldingHandle(_hero);
        Assert.Equal(new Vector3(20, 0, 0), UnitUtil.GetHoldingPosition(_hero));
    }

    [Fact]
    public void RemovingTheLastEntryFallsBackToTheHolding()
    {
        var a = Placed("Hero", 20);
        Substitute("Call", a, 3);
        UnitUtil.UpdateChangeHoldingHandle(_hero);
        // The handle from the previous update is still stored; the next update has to remove it.
        _hero.entity["ChangeHolding"]["Call"] = false;

        UnitUtil.UpdateChangeHoldingHandle(_hero);

        Assert.False(_hero.entity.IsExistChild(UnitKeys.ChangeHoldingHandle));
        Assert.Equal(new Vector3(10, 0, 0), UnitUtil.GetHoldingPosition(_hero));
    }

    [Fact]
    public void GoneUnitsFallThroughToTheNextRule()
    {
        var a = Placed("Hero", 20);
        Substitute("Call", a, 3);
        UnitUtil.UpdateChangeHoldingHandle(_hero);
        a.GameObject.Destroy();
        // The step lets the destruction take effect. No update follows, so the stored handle now
        // points to a gone unit and the lookup must skip it.
        _bed.Step();
        Assert.Equal(new Vector3(10, 0, 0), UnitUtil.GetHoldingPosition(_hero));

        _bed.World.RemoveUnit(_holding);
        Assert.Equal(_hero.position, UnitUtil.GetHoldingPosition(_hero));
        // This hero has neither substitute nor parent, so its own position is the answer.
        var loner = Placed("Hero", 7);
        Assert.Equal(new Vector3(7, 0, 0), UnitUtil.GetHoldingPosition(loner));
    }
}
