using BenchmarkDotNet.Attributes;
using Glenspire.Engine;
using Glenspire.Framework.Session;

namespace Glenspire.Bench.Framework;

/// <summary>
/// The session path cache as bound screens use it: 500 watched paths read every frame, and one refresh pass
/// per tick with nothing changed or with a few values changed. Target: cached reads and unchanged passes
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SessionCacheBenchmarks
{
    private const int Paths = 500;
    private readonly string[] _paths = new string[Paths];
    private int _round;
    private int _calls;

    [GlobalSetup]
    public void Setup()
    {
        // A new game: the session and its cache belong to this runtime, current for the runs that follow.
        _ = new GameRuntime();
        for (var i = 0; i < Paths; i++)
        {
            _paths[i] = $"Player.Heroes.H{i / 5}.Stat{i % 5}";
            KVGame.SessionSet(_paths[i], i);
            KVGame.AddNotify(_paths[i], () => _calls++);
        }
        KVGame.SessionCacheUpdate(0.07f);
        KVGame.SessionCacheUpdate(0.07f);
    }

    [Benchmark]
    public int CachedReads()
    {
        var sum = 0;
        foreach (var path in _paths)
            sum += KVGame.SessionGet(path).GetInt();
        return sum;
    }

    [Benchmark]
    public void PassUnchanged() => KVGame.SessionCacheUpdate(0.07f);

    [Benchmark]
    public int PassWithTenChanges()
    {
        _round++;
        for (var i = 0; i < 10; i++)
            KVGame.SessionSet(_paths[i * 37], _round);
        KVGame.SessionCacheUpdate(0.07f);
        return _calls;
    }
}
