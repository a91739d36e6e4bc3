using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;

namespace Glenspire.Bench.Battle;

/// <summary>
/// A battle-sized crowd: 200 walking units, each with an updator, a component answering "Hit" and three
/// buffs (two of them answering "Hit"), on the "Game" clock at 60 frames a second. Measures one frame of
/// every unit, one "Hit" raised on every unit (its handlers write new values: the hit points and a mark), and
/// one "Look" raised on every unit, whose handlers only read, which is the cost of the event dispatch itself.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UnitBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private readonly List<Unit> _units = [];
    private GameRuntime _runtime = null!;
    private KVEntity _hit = KVEntity.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var registry = new KVClassRegistry(typeof(Unit).Assembly.GetTypes().Concat([typeof(BenchWalker), typeof(BenchHitTaker), typeof(BenchHitBuff), typeof(BenchQuietBuff)]));
        // The handler tables and the clock source belong to the current runtime, so it comes first.
        _runtime = new GameRuntime();
        _runtime.MakeCurrent();
        UnitBuff.Init(registry);
        UnitComponent.CacheMethodInfos(registry);
        KVTime.Source = new FixedTime();
        var world = _runtime.CreateObject("World").AddComponent<PZWorld>();
        for (int i = 0; i < 200; i++)
        {
            var go = _runtime.CreateObject("Unit" + i);
            var unit = go.AddComponent<Unit>();
            var entity = KVEntity.Empty;
            entity[UnitKeys.Tag] = "Monster";
            entity[UnitKeys.MoveSpeed] = 3;
            entity[UnitKeys.SpeedModify]["Slow"] = 0.8;
            unit.entity = entity;
            go.AddComponent<BenchWalker>();
            go.AddComponent<BenchHitTaker>();
            world.AddUnit(unit);
            unit.AddBuff("Mark", nameof(BenchHitBuff), KVEntity.Empty);
            unit.AddBuff("Guard", nameof(BenchHitBuff), KVEntity.Empty);
            var timed = KVEntity.Empty;
            timed[UnitKeys.Duration] = 1e9;
            unit.AddBuff("Slow", nameof(BenchQuietBuff), timed);
            _units.Add(unit);
        }
        _hit = KVEntity.Empty;
        _hit["ATK"] = 10;
    }

    [Benchmark]
    public void Frame_200_Units() => _runtime.Step(FrameTime);

    [Benchmark]
    public void Hit_200_Units()
    {
        foreach (var unit in _units)
            unit.Event("Hit", _hit);
    }

    [Benchmark]
    public void Look_200_Units()
    {
        foreach (var unit in _units)
            unit.Event("Look", _hit);
    }

    private sealed class FixedTime : IKVTimeSource
    {
        public float UnscaledDeltaTime => FrameTime;

        public float TimeScale { get; set; } = 1f;

        public double UnscaledTimeSinceStart => 0;
    }
}

/// <summary>Walks its unit back and forth.</summary>
public sealed class BenchWalker : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        if (Vector3.DistanceSquared(unit!.position, unit.dest) < 0.01f)
            unit.dest = new Vector3(-unit.dest.X + 10, 0, 0);
    }

    protected override void OnEnd()
    {
    }
}

/// <summary>Takes hits and counts the attack of what it is shown.</summary>
public sealed class BenchHitTaker : UnitComponent
{
    public double Seen { get; private set; }

    public void Hit(KVEntity context) => entity["HP"] = entity["HP"].GetDouble() - context["ATK"].GetDouble();

    public void Look(KVEntity context) => Seen += context["ATK"].GetDouble();
}

/// <summary>Marks every hit.</summary>
public sealed class BenchHitBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context) => context["Marked"] = true;

    public void BeforeLook(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (context.IsExistChild("Marked"))
            buffContext["Looked"] = true;
    }
}

/// <summary>A timed buff that answers nothing.</summary>
public sealed class BenchQuietBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}
