/*
 * Tests the two lottery kinds and the generator behind the ratio draws. A lottery's whole memory
 * is a KVEntity state that names its kind: SetLottery stamps it, and Try runs the registered kind
 * named there and updates the state. RangeLottery counts failed tries and succeeds between two
 * bounds, while RatioLottery picks a weighted candidate from a seed kept in the state. Tests that
 * depend on chance repeat over many seeds instead of trusting one.
 */
using Glenspire.Engine;
using Glenspire.Engine.Platform;
using Glenspire.Entity;
using Glenspire.Store.Lottery;

namespace Glenspire.Tests.Store.Lottery;

public sealed class LotteryTests
{
    private readonly GameRuntime _runtime = new();

    /// <summary>
    /// Registers two kinds and leaves FailLottery out, so it can serve as the unknown one. The
    /// class name is written in full because Lottery alone means this test's own namespace here.
    /// </summary>
    public LotteryTests() => Glenspire.Store.Lottery.Lottery.Init([new RangeLottery(), new RatioLottery()]);

    private static KVEntity Try(KVEntity state, KVEntity? context = null) =>
        Glenspire.Store.Lottery.Lottery.Try(state, context ?? KVEntity.Empty);

    /// <summary>
    /// The kind is stamped first and the numbers are written after it, so the bounds and try count
    /// are the ones the test asked for.
    /// </summary>
    private static KVEntity Range(int min, int max, int tries = 0)
    {
        var state = KVEntity.Empty;
        Glenspire.Store.Lottery.Lottery.SetLottery(nameof(RangeLottery), state);
        state["Min"] = min;
        state["Max"] = max;
        state["TryCount"] = tries;
        return state;
    }

    [Fact]
    public void Only_registered_kinds_set_up_or_draw_a_state()
    {
        var fresh = KVEntity.Empty;
        // An unregistered kind gives an empty result and leaves no trace in the state.
        Assert.False(Glenspire.Store.Lottery.Lottery.Try(nameof(FailLottery), fresh, KVEntity.Empty));
        Assert.Empty(fresh);

        Glenspire.Store.Lottery.Lottery.SetLottery(nameof(FailLottery), fresh);
        Assert.Empty(fresh);

        var named = KVEntity.Empty;
        named[Glenspire.Store.Lottery.Lottery.LotteryType] = nameof(FailLottery);
        Assert.False(Try(named));

        var stamped = KVEntity.Empty;
        // Drawing on an empty state sets it up first; the first try then fails and is counted.
        Glenspire.Store.Lottery.Lottery.Try(nameof(RangeLottery), stamped, KVEntity.Empty);
        Assert.Equal(nameof(RangeLottery), stamped[Glenspire.Store.Lottery.Lottery.LotteryType].ToString());
        Assert.Equal(1, stamped["TryCount"].GetInt());
    }

    [Fact]
    public void A_state_keeps_the_kind_it_names_whatever_kind_the_draw_asks_for()
    {
        var state = KVEntity.Empty;
        Glenspire.Store.Lottery.Lottery.SetLottery(nameof(RatioLottery), state);
        var list = JsonLoader.Parse("""{"Only": {"Ratio": 1}}""")!;

        var pick = Glenspire.Store.Lottery.Lottery.Try(nameof(RangeLottery), state, list);

        Assert.Equal("Only", pick.ID);
        // A missing TryCount shows that the range lottery never touched the state, although the
        // draw asked for it.
        Assert.False(state["TryCount"]);
    }

    /// <summary>
    /// Each bound is divided by 1 + bonus / 100 and truncated: a bonus of 50 turns 10 and 50 into 6
    /// and 33. With 100, a lower bound of 3 becomes 1 and is raised to 2. An upper bound below the
    /// lower one is raised to it, as 10 and 4 become 10 and 10.
    /// </summary>
    [Theory]
    [InlineData(10, 50, null, 10, 50)]
    [InlineData(10, 50, 100.0, 5, 25)]
    [InlineData(3, 50, 100.0, 2, 25)]
    [InlineData(0, 0, null, 2, 2)]
    [InlineData(10, 4, null, 10, 10)]
    [InlineData(10, 50, 50.0, 6, 33)]
    public void The_bonus_shrinks_both_bounds_and_the_lower_never_below_two(int min, int max, double? bonus, long low, long high)
    {
        var context = KVEntity.Empty;
        if (bonus is { } b)
            context["Bonus"] = b;

        Assert.Equal((low, high), RangeLottery.Bounds(Range(min, max), context));
    }

    [Fact]
    public void Min_ten_max_fifty_fails_the_first_ten_tries_and_never_fails_fifty_in_a_row()
    {
        var firstSuccesses = new HashSet<int>();
        for (int seed = 0; seed < 400; seed++)
        {
            _runtime.Random = new SeededRandom(seed);
            var state = Range(10, 50);
            // Counts the current try, so after the loop it is the number of the try that
            // succeeded: 11 at the earliest and 50 at the latest.
            int tries = 1;
            while (!Try(state))
            {
                tries++;
                Assert.True(tries <= 50, $"seed {seed}: fifty failures in a row");
            }
            Assert.True(tries > 10, $"seed {seed}: a success on try {tries}");
            Assert.Equal(0, state["TryCount"].GetInt());
            firstSuccesses.Add(tries);
        }
        // Without this, a lottery that only ever succeeded at the upper bound would pass too.
        Assert.Contains(firstSuccesses, t => t < 50);
    }

    /// <summary>
    /// TryCount holds past failures, so with 49 the coming draw is the fiftieth and must succeed.
    /// Larger counts must not slip past the bound.
    /// </summary>
    [Theory]
    [InlineData(49)]
    [InlineData(50)]
    [InlineData(80)]
    public void A_try_count_at_or_past_the_upper_bound_succeeds_and_resets(int tries)
    {
        var state = Range(10, 50, tries);

        Assert.Equal("True", Try(state).ToString());
        Assert.Equal(0, state["TryCount"].GetInt());
    }

    [Fact]
    public void A_ratio_state_restored_from_its_save_repeats_its_pick()
    {
        var list = JsonLoader.Parse("""{"A": {"Ratio": 3}, "B": {"Ratio": 5}, "C": {"Ratio": 2}, "D": {"Ratio": 7}}""")!;
        var picked = new HashSet<string>();
        for (int seed = 0; seed < 60; seed++)
        {
            _runtime.Random = new SeededRandom(seed);
            var state = KVEntity.Empty;
            Glenspire.Store.Lottery.Lottery.SetLottery(nameof(RatioLottery), state);
            // Saved before the first draw, so both states start from the same seed.
            var saved = JsonLoader.Parse(JsonLoader.SaveToJson(state))!;

            var first = Try(state, list).ID!;
            var again = Try(saved, list).ID!;

            Assert.Equal(first, again);
            Assert.Equal(state["Seed"].GetInt(), saved["Seed"].GetInt());
            picked.Add(first);
        }
        // Sixty seeds reach all four candidates, so the equal picks above are not the result of a
        // constant choice.
        Assert.Equal(4, picked.Count);
    }

    /// <summary>
    /// In the second case the weights truncate to 0 + 0 + 1 = 1, so 0 is the only possible roll,
    /// and the walk over the full weights stops at A's 0.5. A total of 0 or an empty list gives no
    /// pick.
    /// </summary>
    [Theory]
    [InlineData("""{"A": {"Ratio": 0}, "B": {"Ratio": 0}, "C": {"Ratio": 5}}""", "C")]
    [InlineData("""{"A": {"Ratio": 0.5}, "B": {"Ratio": 0.5}, "C": {"Ratio": 1.5}}""", "A")]
    [InlineData("""{"A": {"Ratio": 0}, "B": {"Ratio": 0}}""", null)]
    [InlineData("""{}""", null)]
    public void A_ratio_pick_walks_the_full_weights_over_the_truncated_total(string candidates, string? expected)
    {
        var list = JsonLoader.Parse(candidates)!;
        var state = KVEntity.Empty;
        Glenspire.Store.Lottery.Lottery.SetLottery(nameof(RatioLottery), state);
        for (int draw = 0; draw < 50; draw++)
        {
            int seed = state["Seed"].GetInt();
            var pick = Try(state, list);
            Assert.Equal(expected, pick ? pick.ID : null);
            // The seed moves on with each draw, even one that picks nothing.
            Assert.NotEqual(seed, state["Seed"].GetInt());
        }
    }

    [Fact]
    public void The_generator_repeats_its_sequence_for_a_seed_and_stays_in_its_ranges()
    {
        var a = new LotteryRandom(12345);
        var b = new LotteryRandom(12345);
        for (int i = 0; i < 1000; i++)
        {
            int value = a.Next();
            Assert.Equal(value, b.Next());
            Assert.InRange(value, 0, LotteryRandom.Modulus - 1);
            Assert.InRange(a.Next(3, 9), 3, 8);
            // The ranged call on a took one step of the sequence, so b takes one as well to stay
            // level with it.
            b.Next();
        }
        // An empty or reversed range returns its lower bound. The seeds 0 and int.MinValue are
        // included as edge cases, the latter having no positive int counterpart.
        Assert.Equal(7, new LotteryRandom(0).Next(7, 7));
        Assert.Equal(7, new LotteryRandom(int.MinValue).Next(7, 2));
        Assert.NotEqual(new LotteryRandom(1).Next(), new LotteryRandom(2).Next());
    }
}
