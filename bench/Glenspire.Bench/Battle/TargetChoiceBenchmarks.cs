using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Bench.Battle;

/// <summary>
/// A battle world of 300 monsters on a winding path and 40 heroes in holdings beside it. One round is a target
/// choice for every hero, from its holding, by its AI type (the ordinary types in turn, and every fifth hero with a
/// minimum range), with the target selector's filter. Target: a round under 0.1 ms, no allocation.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TargetChoiceBenchmarks
{
    private static readonly string[] AITypes = ["", "Near", "Far", "HPLow", "HPHigh", "Forward", "SpeedHigh", "NoTarget"];
    private static readonly Func<Unit, bool> Targetable = u => !u.entity.IsExistChild("CantTarget");

    private readonly List<(Unit Hero, Vector3 Holding, string AIType, float MinRange)> _heroes = [];
    private GameRuntime _runtime = new();
    private PZWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        var registry = new KVClassRegistry(typeof(Unit).Assembly.GetTypes());
        UnitBuff.Init(registry);
        UnitComponent.CacheMethodInfos(registry);
        _runtime = new GameRuntime();
        _runtime.MakeCurrent();
        _world = _runtime.CreateObject("World").AddComponent<PZWorld>();
        var random = new Random(11);
        for (int i = 0; i < 300; i++)
        {
            var monster = Make("Monster");
            monster.entity["HP"] = 100 + random.Next(900);
            monster.entity[UnitKeys.MoveSpeed] = 5 + random.Next(20);
            monster.entity["PathValue"] = i * 10000000.0;
            monster.entity["ReversePathValue"] = (300 - i) * 10000000.0;
            float t = i / 300f * 600f;
            monster.position = new Vector3(t, 0, 40 * MathF.Sin(t / 60f));
        }
        for (int i = 0; i < 40; i++)
        {
            var holding = Make("Holding");
            holding.position = new Vector3(i * 15f, 0, i % 2 == 0 ? 30 : -30);
            var hero = Make("Hero");
            hero.entity[UnitKeys.ParentHandle] = holding.entity[UnitKeys.Handle];
            hero.position = holding.position;
            _heroes.Add((hero, UnitUtil.GetHoldingPosition(hero), AITypes[i % AITypes.Length], i % 5 == 4 ? 12f : 0f));
        }
    }

    private Unit Make(string tag)
    {
        var unit = _runtime.CreateObject(tag).AddComponent<Unit>();
        var entity = KVEntity.Empty;
        entity[UnitKeys.Tag] = tag;
        // The factory gives every unit a copy of its data row: a plain container.
        unit.entity = entity.Clone();
        _world.AddUnit(unit);
        return unit;
    }

    [Benchmark]
    public int Round_40_Heroes_300_Monsters()
    {
        int found = 0;
        foreach (var (hero, holding, aiType, minRange) in _heroes)
        {
            var target = minRange > 0
                ? WorldUtil.GetTargetInAreaWithMinRange(_world, hero, 60, minRange, "Monster", aiType, holding, hero.position, Targetable)
                : WorldUtil.GetTargetInArea(_world, hero, 60, "Monster", aiType, holding, hero.position, Targetable);
            if (target is not null)
                found++;
        }
        return found;
    }

    [Benchmark]
    public int Cluster_40_Heroes()
    {
        int found = 0;
        foreach (var (hero, _, _, _) in _heroes)
            found += WorldUtil.GetMultiTargetsArea(_world, 60, 0, 200, 90, 5, "Monster", hero.position)?.Count ?? 0;
        return found;
    }
}
