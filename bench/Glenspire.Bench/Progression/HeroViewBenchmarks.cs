using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Progression.Heroes;
using Glenspire.Testing;

namespace Glenspire.Bench.Progression;

/// <summary>
/// The refresh of every hero view from its record (<c>HeroManager.UpdateHeroes(true)</c>) for the 60 hired heroes of
/// <see cref="HiredHeroes"/>. It is run at game start, after rewards, prestige and every deployment, not every frame.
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
        _runtime = HiredHeroes.Boot(interval: 10);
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
/// them: the 60 views of <see cref="HiredHeroes"/> are made once (by <c>UpdateHeroes(false)</c>, as hires make them),
/// then each iteration is one refresh of all of them, with no warm-up. Each launch is a process of its own that, as
/// the program does, records what it compiles into a start-up profile and compiles what the last launch recorded on
/// background threads (a launch with none, the first, has the make and the refresh compiled ahead instead,
/// <see cref="HeroRefreshPrecompile"/>): the first launch is a player's first start, the second a later one. Its first iteration is the
/// process's first refresh, on code that has just been compiled, and the later ones follow it while the runtime
/// recompiles what runs most. With <see cref="WarmedAtStart"/> the process also runs the program's warm-up of the
/// refresh (<see cref="HeroViewWarmUp"/>, which the program starts once its title shows) beside its own boot, and the
/// first refresh comes once it has ended, as the program's first refreshes after it do. Target: no call over 8 ms.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 2, warmupCount: 0, iterationCount: 10)]
public class HeroViewFirstCallBenchmarks
{
    /// <summary>The program's profile file name (<c>Program.JitProfileName</c>).</summary>
    private const string JitProfileName = "startup.jitprofile";

    private GameRuntime _runtime = new();
    private long _compiled;
    private long _compiledHere;

    /// <summary>Whether the process runs the program's warm-up of the refresh before its first refresh.</summary>
    [Params(false, true)]
    public bool WarmedAtStart { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Kept beside the launch's program, so the launches of one run share it and a new build starts without one;
        // each kind of launch has its own, as a program that warms up records a profile of its own.
        var folder = Path.Combine(AppContext.BaseDirectory, WarmedAtStart ? "jit-profile-warmed" : "jit-profile");
        Directory.CreateDirectory(folder);
        // As the program, a launch with no profile yet (the first) has the make and the refresh compiled ahead.
        if (!File.Exists(Path.Combine(folder, JitProfileName)))
            HeroRefreshPrecompile.Start();
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
        var content = ContentFolders.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folders");
        var warmUp = WarmedAtStart ? HeroViewWarmUp.Start(new FolderTextAssetSource(content)) : null;
        _runtime = HiredHeroes.Boot(interval: 10);
        HeroManager.UpdateHeroes(false);
        if (warmUp is not null)
            WaitFor(warmUp);
        _compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        _compiledHere = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
    }

    private void WaitFor(HeroViewWarmUp warmUp)
    {
        warmUp.Finished.Wait();
        if (warmUp.Failure is { } failure)
            throw new InvalidOperationException("the warm-up failed", failure);
        Console.WriteLine($"// Warm-up: {warmUp.Rounds} rounds over {warmUp.Heroes} heroes, {(warmUp.Optimized ? "optimized" : "stopped at its limit")}");
        _runtime.MakeCurrent();
    }

    [Benchmark]
    public void UpdateHeroes_60_FirstCalls()
    {
        _runtime.MakeCurrent();
        HeroManager.UpdateHeroes(true);
    }

    /// <summary>
    /// Logs the methods compiled in the process since the last iteration (the runtime's recompiling of what runs often
    /// included) and those compiled on the refresh's own thread on first use: what a first call still waited on or ran
    /// unoptimized, beside its time.
    /// </summary>
    [IterationCleanup]
    public void CountCompiled()
    {
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        long here = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Console.WriteLine($"// Compiled since the last refresh: {compiled - _compiled} methods in the process, {here - _compiledHere} on its thread");
        _compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        _compiledHere = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
    }
}
