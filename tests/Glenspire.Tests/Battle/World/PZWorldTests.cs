/*
 * Checks how PZWorld owns its units: handing out handles, mirroring entities into the session,
 * listing by tag and removing. AddUnit gives the handle and the session entry before the start
 * handlers run; RemoveUnit runs the end handlers first, and afterwards the unit has neither entity
 * nor world. Handlers may remove units themselves, even in the middle of a start or a bulk
 * removal, and the small updators at the end exist to provoke that. They and StepRecorder report
 * through the shared Journal, whose lines the tests compare in order.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.World;

public sealed class PZWorldTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity WorldUnit(int handle) => KVGame.session["WorldUnit"][handle.ToString(System.Globalization.CultureInfo.InvariantCulture)];

    /// <summary>
    /// The handles run 1 for a, 2 for b, 3 for a when it is added again, and 4 for c. Neither a
    /// removal nor Clear sets the counter back, so an old handle cannot come to mean a new unit.
    /// </summary>
    [Fact]
    public void HandlesCountFromOneAndAreNeverReusedNotEvenAfterAClear()
    {
        var a = _bed.StartUnit("Hero");
        var b = _bed.StartUnit("Monster");
        _bed.World.RemoveUnit(a);
        var entity = KVEntity.Empty;
        entity[UnitKeys.Tag] = "Hero";
        // Removal took the unit's entity away, so it needs a new one with a tag before it can be
        // added again.
        a.entity = entity;
        _bed.World.AddUnit(a);
        _bed.World.Clear();
        var c = _bed.StartUnit("Monster");

        Assert.Equal(4, c.entity[UnitKeys.Handle].GetInt());
        Assert.Null(_bed.World.GetUnit(1));
        Assert.Null(_bed.World.GetUnit(2));
        Assert.Null(_bed.World.GetUnit(0));
        Assert.Same(c, _bed.World.GetUnit(4));
        Assert.False((bool)b.entity);
    }

    [Fact]
    public void RemovingEndsOnceAndDropsTheEntity()
    {
        var unit = _bed.StartUnit("Hero", typeof(StepRecorder));
        // Drops what was recorded while the unit started, so that only the lines of the removal
        // are compared.
        Journal.Clear();

        _bed.World.RemoveUnit(unit);
        // The second call must do nothing: the unit no longer belongs to a world, and its end
        // handler must not run twice.
        _bed.World.RemoveUnit(unit);

        Assert.Equal(["upd:end"], Journal.Lines);
        Assert.False((bool)unit.entity);
        Assert.Null(unit.world);
        Assert.Empty(_bed.World);
    }

    /// <summary>
    /// The session holds the same data as the unit, not a copy: HP written on the unit is read
    /// through the session, and 12 written through the session is read on the unit. The entry goes
    /// with the removal.
    /// </summary>
    [Fact]
    public void TheSessionMirrorsEveryLiveUnitUnderItsHandle()
    {
        var unit = _bed.StartUnit("Monster");
        unit.entity["HP"] = 40;
        int handle = unit.entity[UnitKeys.Handle].GetInt();

        Assert.Equal(40, WorldUnit(handle)["HP"].GetInt());
        Assert.Equal(40, unit.entityLink["HP"].GetInt());
        WorldUnit(handle)["HP"] = 12;
        Assert.Equal(12, unit.entity["HP"].GetInt());

        _bed.World.RemoveUnit(unit);
        Assert.False(KVGame.session["WorldUnit"].IsExistChild(handle.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The end handler runs before the session entry and the handle are taken away, so it can still
    /// look up its own unit.
    /// </summary>
    [Fact]
    public void StartHandlersAlreadySeeTheHandleAndEndHandlersStillDo()
    {
        var unit = _bed.MakeUnit("Monster", typeof(HandleWatcher));
        int handle = _bed.World.AddUnit(unit);
        _bed.World.RemoveUnit(unit);

        // The handle reads as a whole number; "End" is absent while the unit runs and set while it ends.
        Assert.Equal([$"start:{handle}:mirrored:KVValueInt:", $"end:{handle}:mirrored:KVValueInt:True"], Journal.Lines);
    }

    /// <summary>
    /// The start handler has already removed the unit when AddUnit returns, so the result is 0,
    /// which is no valid handle, rather than the number the unit held for a moment.
    /// </summary>
    [Fact]
    public void AUnitRemovedDuringItsOwnStartGetsHandleZero()
    {
        var unit = _bed.MakeUnit("Monster", typeof(StartRemover));

        Assert.Equal(0, _bed.World.AddUnit(unit));
        Assert.Empty(_bed.World);
    }

    /// <summary>
    /// AttackByOwner keeps the puppet out of the tag list, and a tag of false puts a unit in no
    /// list that is checked here. Both still count among the world's five units, and the puppet can
    /// be found by its handle.
    /// </summary>
    [Fact]
    public void TagsListUnitsButNotSummonsDrivenByTheirOwner()
    {
        var hero = _bed.StartUnit("Hero");
        hero.entity[UnitKeys.HeroID] = "Archer";
        var summon = _bed.StartUnit("Summon");
        var puppet = _bed.MakeUnit("Summon");
        puppet.entity["AttackByOwner"] = true;
        _bed.World.AddUnit(puppet);
        var monster = _bed.StartUnit("Monster");
        var untagged = _bed.MakeUnit("");
        untagged.entity[UnitKeys.Tag] = false;
        _bed.World.AddUnit(untagged);

        Assert.Equal([hero], WorldUtil.GetHeroes(_bed.World));
        Assert.Equal([summon], WorldUtil.GetSummons(_bed.World));
        Assert.Equal([monster], WorldUtil.GetMonsters(_bed.World));
        Assert.Empty(_bed.World.ByTag("Coin"));
        Assert.Equal(5, _bed.World.Count());
        Assert.Same(puppet, _bed.World.GetUnit(puppet.entity[UnitKeys.Handle].GetInt()));
    }

    /// <summary>
    /// The listing does not follow handles: late has handle 5 but comes before units[3] with handle
    /// 4, because it fills a place freed by the removals. Code that needs units by age cannot rely
    /// on this order.
    /// </summary>
    [Fact]
    public void AnEntryAddedAfterRemovalsTakesTheMostRecentlyFreedPlace()
    {
        var units = Enumerable.Range(0, 4).Select(_ => _bed.StartUnit("Monster")).ToList();
        _bed.World.RemoveUnit(units[1]);
        _bed.World.RemoveUnit(units[2]);
        var late = _bed.StartUnit("Monster");

        Assert.Equal([units[0], late, units[3]], _bed.World.ByTag("Monster"));
        Assert.Equal([units[0], late, units[3]], _bed.World);
    }

    [Fact]
    public void MissilesAreDestroyedAndOtherUnitsGoBackToThePool()
    {
        var missile = _bed.StartUnit("Missile");
        var monster = _bed.StartUnit("Monster");
        // The pool is keyed by the game object's name, which is read here while the unit is still
        // in use.
        string pooledName = monster.GameObject.Name;

        _bed.World.RemoveUnit(missile);
        _bed.World.RemoveUnit(monster);
        // The outcome is checked after a step: the missile is destroyed, while the monster is only
        // inactive and waits in the pool.
        _bed.Step();

        Assert.True(missile.IsDestroyed);
        Assert.False(monster.IsDestroyed);
        Assert.False(monster.GameObject.ActiveSelf);
        Assert.Equal(1, UnitFactory.PooledCount(pooledName));
    }

    /// <summary>
    /// Each world counts its own handles, so both units have handle 1. Removal must therefore check
    /// that the unit is its own and not go by the number, or it would take out mine instead.
    /// </summary>
    [Fact]
    public void AUnitOfAnotherWorldIsLeftAlone()
    {
        var other = BattleWorlds.Make(_bed.Runtime);
        var mine = _bed.MakeUnit("Monster");
        _bed.World.AddUnit(mine);
        var stranger = _bed.MakeUnit("Monster");
        other.AddUnit(stranger);

        _bed.World.RemoveUnit(stranger);

        Assert.Same(other, stranger.world);
        Assert.Same(mine, _bed.World.GetUnit(1));
        Assert.Equal(1, stranger.entity[UnitKeys.Handle].GetInt());
    }

    /// <summary>
    /// RemoveIf picks both the holding and the hero, but the holding's end handler removes the hero
    /// first. The removal must get through this even though a unit it has already chosen is gone
    /// when its turn comes.
    /// </summary>
    [Fact]
    public void BulkRemovalsSnapshotFirstSoEndHandlersMayRemoveOthers()
    {
        var holding = _bed.StartUnit("Holding", typeof(PartnerRemover));
        var hero = _bed.StartUnit("Hero");
        holding.entity["Partner"] = hero.entity[UnitKeys.Handle];
        var coin = _bed.StartUnit("Coin");
        var monster = _bed.StartUnit("Monster");
        // HP of 0 meets the condition below, while the other monster with 5 survives until Clear.
        monster.entity["HP"] = 0;
        var alive = _bed.StartUnit("Monster");
        alive.entity["HP"] = 5;

        _bed.World.RemoveIfByTag("Monster", u => u.entity["HP"].GetInt() <= 0);
        Assert.Equal([alive], _bed.World.ByTag("Monster"));

        _bed.World.ClearByTag("Coin");
        Assert.False((bool)coin.entity);

        _bed.World.RemoveIf(u => u.entity[UnitKeys.Tag].ToString() is "Holding" or "Hero");
        Assert.Equal([alive], _bed.World);

        _bed.World.Clear();
        Assert.Empty(_bed.World);
    }

    /// <summary>
    /// Making a world replaces both the current world and the factory's target. When the newer one
    /// is destroyed, the current world becomes null after the next step and does not fall back to
    /// the earlier world.
    /// </summary>
    [Fact]
    public void ANewWorldIsTheCurrentOneAndTheOneTheFactoryAddsTo()
    {
        Assert.Same(_bed.World, PZWorld.inst);
        Assert.Same(_bed.World, UnitFactory.World);

        var next = BattleWorlds.Make(_bed.Runtime);
        Assert.Same(next, PZWorld.inst);
        Assert.Same(next, UnitFactory.World);
        Assert.Equal(8, next.cellSize);

        next.GameObject.Destroy();
        _bed.Step();
        Assert.Null(PZWorld.inst);
    }

    [Fact]
    public void UnitQuerysKeepsLiveUnitsThatPassTheFilterInOrder()
    {
        var near = _bed.StartUnit("Monster");
        var far = _bed.StartUnit("Monster");
        far.position = new Vector3(50, 0, 0);
        var gone = _bed.StartUnit("Monster");
        // The list is copied before the removal, so it still contains the unit that is gone and
        // the query has to drop it. A null list gives an empty result.
        var all = _bed.World.ToList();
        _bed.World.RemoveUnit(gone);

        Assert.Equal([near, far], WorldUtil.UnitQuerys(all));
        Assert.Equal([near], WorldUtil.UnitQuerys(all, u => u.position.X < 10));
        Assert.Empty(WorldUtil.UnitQuerys(null));
    }
}

/// <summary>Records at start and end whether its unit has a handle and a session entry.</summary>
public sealed class HandleWatcher : UnitUpdator
{
    protected override void OnStart() => Record("start");

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd() => Record("end");

    private void Record(string phase)
    {
        // The handle doubles as the session key, so one text serves for both the lookup and the
        // record.
        string handle = entity[UnitKeys.Handle].ToString();
        bool mirrored = KVGame.session["WorldUnit"].IsExistChild(handle);
        // The type name shows that the handle is stored as a whole number, and the last field is
        // empty until the End flag is set.
        Journal.Add($"{phase}:{handle}:{(mirrored ? "mirrored" : "absent")}:{entity[UnitKeys.Handle].GetType().Name}:{EntityRead.Text(entity, UnitKeys.End)}");
    }
}

/// <summary>Removes its unit from the world as soon as it starts.</summary>
public sealed class StartRemover : UnitUpdator
{
    /// <summary>
    /// World and unit are already set when OnStart runs; this removal happens inside the AddUnit
    /// call that started the unit.
    /// </summary>
    protected override void OnStart() => world!.RemoveUnit(unit!);

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd()
    {
    }
}

/// <summary>At its end removes the unit named by its entity's "Partner", as a holding removes its hero.</summary>
public sealed class PartnerRemover : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd()
    {
        // If no unit has this handle any more, the lookup gives null and nothing happens, so the
        // partner may have been removed first.
        if (world?.GetUnit(entity["Partner"].GetInt()) is { } partner)
            world.RemoveUnit(partner);
    }
}
