using System.Collections;
using BenchmarkDotNet.Attributes;
using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Bench.Engine;

/// <summary>
/// What the engine core itself costs a headless frame of a steady scene: objects each carrying a per-frame
/// component, a late component, a passive one (like a renderer) and one running a routine that waits a frame
/// at a time. The components do trivial work, so the figures are the walks' own. Also the component query
/// draw passes run every frame, into a new list and into the caller's.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameBenchmarks
{
    private readonly List<Ticker> _found = [];
    private GameRuntime _runtime = new();

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        for (var i = 0; i < Objects; i++)
        {
            var o = _runtime.CreateObject($"O{i}");
            o.AddComponent<Ticker>();
            o.AddComponent<LateTicker>();
            o.AddComponent<Passive>();
            o.AddComponent<Waiter>();
        }
        _runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame_Steady() => _runtime.Step(1f / 60f);

    [Benchmark]
    public int FindComponents_NewList() => _runtime.FindComponents<Ticker>().Count;

    [Benchmark]
    public int FindComponents_IntoList()
    {
        _runtime.FindComponents(_found);
        return _found.Count;
    }

    public sealed class Ticker : Component
    {
        public int Frames { get; private set; }

        protected override void OnFrame() => Frames++;
    }

    public sealed class LateTicker : Component
    {
        public int Frames { get; private set; }

        protected override void OnLateFrame() => Frames++;
    }

    public sealed class Passive : Component
    {
    }

    public sealed class Waiter : Component
    {
        public int Frames { get; private set; }

        protected override void OnCreated() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            while (true)
            {
                Frames++;
                yield return null;
            }
        }
    }
}
