using BenchmarkDotNet.Attributes;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Bench.Framework;

/// <summary>
/// The session pass of a full field (stage 50, 300 monsters, settled): one refresh of every cached session path the
/// heroes' and summons' stat views bind, with nothing changed since the last one, as most frames' passes are.
/// Target: no allocation; its time is part of the full-field frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
[MedianColumn]
public class FieldSessionPassBenchmarks
{
    private FullField _field = null!;

    [GlobalSetup]
    public void Setup()
    {
        _field = FullField.Start(300);
        _field.Runtime.MakeCurrent();
    }

    [Benchmark]
    public void Pass() => KVGame.SessionCacheUpdate(FullField.FrameTime);
}
