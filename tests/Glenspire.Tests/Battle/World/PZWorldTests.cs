using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

public sealed class PZWorldTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void HandlesCountFromOneAndAreNeverReused()
    {
        var a = _bed.StartUnit("Hero");
        var b = _bed.StartUnit("Monster");
        _bed.World.RemoveUnit(a);
        var entity = KVEntity.Empty;
        entity[UnitKeys.Tag] = "Hero";
        a.entity = entity;
        _bed.World.AddUnit(a);

        Assert.Equal(2, b.entity[UnitKeys.Handle].GetInt());
        Assert.Equal(3, a.entity[UnitKeys.Handle].GetInt());
        Assert.Null(_bed.World.GetUnit(1));
        Assert.Same(a, _bed.World.GetUnit(3));
    }

    [Fact]
    public void RemovingEndsOnceAndDropsTheEntity()
    {
        var unit = _bed.StartUnit("Hero", typeof(StepRecorder));
        Journal.Clear();

        _bed.World.RemoveUnit(unit);
        _bed.World.RemoveUnit(unit);

        Assert.Equal(["upd:end"], Journal.Lines);
        Assert.False((bool)unit.entity);
        Assert.Null(unit.world);
        Assert.Empty(_bed.World);
    }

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

        Assert.Equal([hero], WorldUtil.GetHeroes(_bed.World));
        Assert.Equal([summon], WorldUtil.GetSummons(_bed.World));
        Assert.Equal([monster], WorldUtil.GetMonsters(_bed.World));
        Assert.Same(hero, WorldUtil.GetWorldHeroUnit(_bed.World, "Archer"));
        Assert.Null(WorldUtil.GetWorldHeroUnit(_bed.World, "Bard"));
        Assert.Equal(4, _bed.World.Count());
        Assert.Empty(WorldUtil.GetHeroes(null));
    }

    [Fact]
    public void UnitQuerysKeepsLiveUnitsThatPassTheFilterInOrder()
    {
        var near = _bed.StartUnit("Monster");
        var far = _bed.StartUnit("Monster");
        far.position = new Vector3(50, 0, 0);
        var gone = _bed.StartUnit("Monster");
        var all = _bed.World.ToList();
        _bed.World.RemoveUnit(gone);

        Assert.Equal([near, far], WorldUtil.UnitQuerys(all));
        Assert.Equal([near], WorldUtil.UnitQuerys(all, u => u.position.X < 10));
        Assert.Empty(WorldUtil.UnitQuerys(null));
    }
}
