using BenchmarkDotNet.Attributes;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Testing;

namespace Glenspire.Bench.Progression;

/// <summary>
/// One repeat of a held level-up button ("LevelUp" with the hero's view, its "LongPressDuration" the seconds held)
/// among the 60 hired heroes of <see cref="HiredHeroes"/>, at one level a step, with gold for every step it tries:
/// floor(0.8 × seconds) + 1 steps. Each invocation starts the hero from the same level, gold and price.
/// Target: 1 ms or less at any hold.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HeldLevelUpBenchmarks
{
    private GameRuntime _runtime = new();
    private KVEntity _view = KVEntity.Empty;
    private KVEntity _record = KVEntity.Empty;
    private double _level;
    private double _cost;

    /// <summary>Seconds the button has been held.</summary>
    [Params(0, 60, 120)]
    public double Held { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = HiredHeroes.Boot(interval: 1);
        HeroManager.UpdateHeroes(true);
        var id = HiredHeroes.Id(7);
        _view = HeroManager.GetHero(id);
        _record = KVGame.session["Player"]["Heroes"][id];
        _level = _record["Level"].GetDouble();
        _cost = _view["Cost"].GetDouble();
        _view["LongPressDuration"] = Held;
        KVGame.session["BeginnerQuest"]["End"] = true;
    }

    [Benchmark]
    public void LevelUp_Repeat()
    {
        _runtime.MakeCurrent();
        _record["Level"] = _level;
        _view["Level"] = _level;
        _view["Cost"] = _cost;
        _view["MaxLevel"] = false;
        KVGame.session["Player"]["Gold"] = 1e300;
        KVGame.Command("LevelUp", _view);
    }
}
