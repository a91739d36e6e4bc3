using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Tests.Battle;

/// <summary>The pool that parks finished units and effects under their names and hands them out again.</summary>
[Collection(FullFieldFrameTests.Alone)]
public sealed class ComponentPoolTests
{
    private readonly GameRuntime _runtime = new();
    private readonly ComponentPool<Parked> _pool = new("Unused");

    private sealed class Parked : Component;

    private Parked Make(string name) => _runtime.CreateObject(name).AddComponent<Parked>();

    /// <summary>Takes a parked one out as its maker does, off the pool's root.</summary>
    private Parked? TakeOut(string key)
    {
        var item = _pool.Take(key);
        item?.GameObject.SetParent(null, true);
        return item;
    }

    [Fact]
    public void ParkingTheFirstOfANameAskedForBeforeMakesNothing()
    {
        // Every path once, so that nothing the measure sees is a first use.
        Assert.Null(TakeOut("Warm"));
        var warm = Make("Warm");
        _pool.Park("Warm", warm);
        Assert.Same(warm, TakeOut("Warm"));

        // A maker asks for a beast's name, finds none parked and makes one; the beast is parked when dismissed.
        Assert.Null(TakeOut("Beast"));
        var beast = Make("Beast");
        var before = GC.GetAllocatedBytesForCurrentThread();
        _pool.Park("Beast", beast);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal(1, _pool.Count("Beast"));
        Assert.Same(beast, TakeOut("Beast"));
        Assert.Null(TakeOut("Beast"));
    }

    [Fact]
    public void ParkedOnesComeBackOldestFirstWhetherOrNotTheirNameWasAskedForBefore()
    {
        // One name parked without being asked for first (as an effect made before its pool's first use), one asked
        // for first; more of each than the room a name's queue is made with.
        Assert.Null(TakeOut("Asked"));
        foreach (var key in new[] { "Unasked", "Asked" })
        {
            var made = Enumerable.Range(0, 6).Select(_ => Make(key)).ToList();
            foreach (var item in made)
                _pool.Park(key, item);

            Assert.Equal(6, _pool.Count(key));
            foreach (var item in made)
                Assert.Same(item, TakeOut(key));
            Assert.Null(TakeOut(key));
        }
        Assert.Equal(0, _pool.Count("Other"));
    }
}
