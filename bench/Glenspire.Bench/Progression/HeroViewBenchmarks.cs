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
/// The first <c>HeroManager.UpdateHeroes(true)</c> calls of a process, as rewards and deployments early in a game run
/// them: the 60 views of <see cref="BenchHeroes"/> are made once (by <c>UpdateHeroes(false)</c>, as hires make them),
/// then each iteration is one refresh of all of them, with no warm-up. With <c>--inProcess</c> the first iteration is
/// the process's first refresh, on code that has just been compiled, and the later ones follow it while the runtime
/// recompiles what runs most. Target: no call over 8 ms.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 0, iterationCount: 10)]
public class HeroViewFirstCallBenchmarks
{
    private GameRuntime _runtime = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchHeroes.Boot(interval: 10);
        HeroManager.UpdateHeroes(false);
    }

    [Benchmark]
    public void UpdateHeroes_60_FirstCalls()
    {
        _runtime.MakeCurrent();
        HeroManager.UpdateHeroes(true);
    }
}
