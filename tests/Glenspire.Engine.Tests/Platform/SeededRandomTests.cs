/*
 * Checks that a seed fully fixes the sequence of draws, that `Reseed` restarts it whatever was
 * drawn before, and that results stay in range.
 */
using Glenspire.Engine.Platform;

namespace Glenspire.Tests.Engine.Platform;

public class SeededRandomTests
{
    [Fact]
    public void Same_seed_same_sequence_and_ranges_hold()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        // `ToList` fixes the draws; enumerating the lazy query again would draw new numbers. The
        // upper bound is exclusive, so 9 does not occur.
        var first = Enumerable.Range(0, 50).Select(_ => a.Range(3, 9)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.Range(3, 9)));
        Assert.All(first, v => Assert.InRange(v, 3, 8));
        Assert.Equal(5, a.Range(5, 5));
        // An empty or reversed range gives its lower bound.
        Assert.Equal(5, a.Range(5, 2));
        Assert.All(Enumerable.Range(0, 50).Select(_ => a.Range(1f, 2f)), v => Assert.InRange(v, 1f, 2f));
        Assert.All(Enumerable.Range(0, 50).Select(_ => a.NextFloat()), v => Assert.True(v is >= 0f and < 1f));
    }

    [Fact]
    public void Reseed_replays_the_sequence_of_a_new_source_of_that_seed()
    {
        var used = new SeededRandom(1);
        // Moves the state on, so leftovers would show after reseeding.
        for (int i = 0; i < 7; i++)
            used.NextFloat();
        used.Reseed(99);
        var fresh = new SeededRandom(99);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => fresh.Range(0, 100)), Enumerable.Range(0, 20).Select(_ => used.Range(0, 100)));
        Assert.Equal(fresh.NextFloat(), used.NextFloat());
    }
}
