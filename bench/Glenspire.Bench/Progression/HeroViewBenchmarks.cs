using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Glenspire.Engine;
using Glenspire.Progression.Heroes;

namespace Glenspire.Bench.Progression;

/// <summary>
/// The refresh of every hero view from its record (<c>HeroManager.UpdateHeroes(true)</c>) for the 60 hired heroes of
/// <see cref="BenchHeroes"/>. It is run at game start, after rewards, prestige and every deployment, not every frame.
/// Target: 2 ms or less warm.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HeroViewBenchmarks
{
    private GameRuntime _runtime = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchHeroes.Boot(interval: 10);
        HeroManager.UpdateHeroes(true);
    }

    [Benchmark]
    public void UpdateHeroes_60_Hired()
    {
        _runtime.MakeCurrent();
        HeroManager.UpdateHeroes(true);
    }
}

/// <summary>
/// The first <c>HeroManager.UpdateHeroes(true)</c> of a process, as the game's start runs it: the 60 views of
/// <see cref="BenchHeroes"/> are made and refreshed on code that has never run. One cold call per iteration, each on
/// a new game; with <c>--inProcess</c> the first iteration is the process's first call and the later ones its next
/// first calls of a game (the code then runs at its first tier). Target: no call over 8 ms.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 0, iterationCount: 5)]
public class HeroViewFirstCallBenchmarks
{
    private GameRuntime _runtime = new();

    [IterationSetup]
    public void Boot() => _runtime = BenchHeroes.Boot(interval: 10);

    [Benchmark]
    public void UpdateHeroes_60_FirstCall()
    {
        _runtime.MakeCurrent();
        HeroManager.UpdateHeroes(true);
    }
}
