/*
 * Exercises the gacha simulator component inside a headless game, with hero weights given as
 * inline JSON or read from the repository's data folder. Open puts the component on an object,
 * gives it its data and steps one frame, after which the session holds the weight tables and
 * counts that the tests read and change. A batch is opened by BeginGacha and each StartGacha call
 * tries one draw in it. Exact draws come from a scripted random source that also records the
 * ranges asked for; the batch tests use seeded ones.
 */
using Glenspire.DevTools;
using Glenspire.Engine.Platform;
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.DevTools;

public class GachaSimulatorTests : IDisposable
{
    /// <summary>
    /// The new weights 3 and 1 differ while the scroll weights are equal at 2, so the shares tell
    /// which table a hero is weighed by. Several tests alter this text with Replace, which changes
    /// nothing when the searched text does not match exactly, spaces included.
    /// </summary>
    private const string TwoHeroes = """
        {
          "Heroes": {"A": {"BasePromote": 3}, "B": {"BasePromote": 4}},
          "NewHeroRatios": {"A": {"Ratio": 3}, "B": {"Ratio": 1}},
          "HeroScrollRatios": {"A": {"Ratio": 2}, "B": {"Ratio": 2}},
          "PromotionRequire": {"1": 10, "2": 30, "3": 80, "4": 200, "5": 500}
        }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no session or random source
    /// carries over between cases.
    /// </summary>
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    private GachaSimulator Open(string data, IRandomSource? random = null)
    {
        if (random is not null)
            _game.Runtime.Random = random;
        // The data is assigned before the step, since the step is what fills the session from it;
        // callers can read the weight tables as soon as Open returns.
        var simulator = _game.Runtime.CreateObject("Simulator").AddComponent<GachaSimulator>();
        simulator.space = new KVEntitySpace(new InlineData(data));
        _game.Step();
        return simulator;
    }

    private static int Count(GachaSimulator s, string id) => (int)s.session["Heroes"][id];

    /// <summary>
    /// The draw r has each weight taken from it in turn until it falls below 0. With weights 3 and
    /// 1, r = 2 gives 2 - 3 = -1 and stops at A, while r = 3 gives 0, which is not below 0, and
    /// then -1 at B.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(1, "A")]
    [InlineData(2, "A")]
    [InlineData(3, "B")]
    public void The_walk_gives_the_first_hero_for_the_first_three_and_the_second_for_the_last(int r, string drawn)
    {
        var random = new ScriptedRandom(r);
        var s = Open(TwoHeroes, random);

        s.BeginGacha();
        s.StartGacha();

        Assert.Equal((0, 4), random.Ranges[0]);
        Assert.Equal(1, Count(s, drawn));
        Assert.True(s.session["New"][drawn]);
        Assert.Equal(1, s.HeroCollect);
    }

    [Fact]
    public void A_fractional_weight_counts_whole_toward_the_total_but_whole_in_the_walk_and_share()
    {
        var random = new ScriptedRandom(2);
        // The total takes 2.7 as 2, so it is 2 + 1 = 3, but the share divides the unrounded weight
        // by it: 2.7 / 3 is 90.00% and 1 / 3 is 33.33%. The shares therefore add up to more than
        // 100%.
        var s = Open(TwoHeroes.Replace("\"A\": {\"Ratio\": 3}", "\"A\": {\"Ratio\": 2.7}", StringComparison.Ordinal), random);

        s.CalculateRate();
        Assert.Equal("90.00%", s.session["Rate"]["A"].ToString());
        Assert.Equal("33.33%", s.session["Rate"]["B"].ToString());

        s.BeginGacha();
        s.StartGacha();
        Assert.Equal((0, 3), random.Ranges[^1]);
        // r = 2: 2 - 2.7 truncates to 0, not below 0; 0 - 1 is: the second hero.
        Assert.Equal(1, Count(s, "B"));
    }

    [Fact]
    public void A_hero_whose_new_weight_is_0_is_owned_from_the_start_and_drawn_only_by_its_scroll_weight()
    {
        var s = Open(TwoHeroes.Replace("\"B\": {\"Ratio\": 1}", "\"B\": {\"Ratio\": 0}", StringComparison.Ordinal));

        // The weight of 0 puts B in the base table with one copy, and that copy is already in the
        // hero counts before any draw.
        Assert.Equal(1, (int)s.session["Lot"]["Base"]["B"]);
        Assert.Equal(1, Count(s, "B"));
        // A is not owned and B is, so the total is 3 + 2 = 5 and the shares are 3 / 5 and 2 / 5.
        s.CalculateRate();
        // A's new weight 3 and B's scroll weight 2.
        Assert.Equal("60.00%", s.session["Rate"]["A"].ToString());
        Assert.Equal("40.00%", s.session["Rate"]["B"].ToString());
    }

    [Fact]
    public void A_batch_draws_a_hero_at_most_twice_and_the_shares_ignore_that()
    {
        var s = Open(TwoHeroes, new SeededRandom(7));

        s.BeginGacha();
        for (var i = 0; i < GachaSimulator.BatchDraws; i++)
            s.StartGacha();

        // With two heroes and a limit of two each, a batch can give four heroes at most; the
        // remaining draws add nothing.
        Assert.Equal(2, (int)s.session["DoubleHeroCnt"]["A"]);
        Assert.Equal(2, (int)s.session["DoubleHeroCnt"]["B"]);
        Assert.True(s.session["New"]["A"]);
        Assert.True(s.session["Scroll"].IsExistChild("A"));
        // The first copy of A is the hero itself and each further one counts as a scroll: two
        // copies leave one scroll.
        Assert.Equal(Count(s, "A") - 1, (int)s.session["Scroll"]["A"]);
        // Both heroes have reached the limit and are owned, yet their scroll weights 2 and 2 still
        // give each a half.
        s.CalculateRate();
        Assert.Equal("50.00%", s.session["Rate"]["A"].ToString());

        // Opening a batch clears the per-batch draw counts and raises GachaCount, here to 2 after
        // two openings and many draws.
        s.BeginGacha();
        Assert.False(s.session["DoubleHeroCnt"]);
        Assert.Equal(2, s.session["GachaCount"].GetInt());
    }

    [Fact]
    public void Weights_summing_under_1_draw_nothing_yet_the_batch_counts()
    {
        var s = Open(TwoHeroes.Replace("{\"Ratio\": 3}", "{\"Ratio\": 0.5}", StringComparison.Ordinal).Replace("\"B\": {\"Ratio\": 1}", "\"B\": {\"Ratio\": 0.4}", StringComparison.Ordinal));
        // Both new weights are under 1, so both heroes start owned; their scroll weights are set under 1 too.
        s.session["Lot"]["Scroll"]["A"] = 0.3;
        s.session["Lot"]["Scroll"]["B"] = 0.6;
        // A copy is needed because the draw calls below change the session itself.
        var before = s.session.Clone();

        s.BeginGacha();
        s.StartGacha();

        Assert.Equal(1, Count(s, "A"));
        Assert.Equal(1, Count(s, "B"));
        Assert.False(s.session["DoubleHeroCnt"]);
        Assert.Equal(before["GachaCount"].GetInt() + 1, s.session["GachaCount"].GetInt());
    }

    [Fact]
    public void Change_rewrites_the_weights_whose_whole_value_matches_zero_and_fractions_under_1_included()
    {
        // B's new weight 0.5 has the whole value 0 and A's scroll weight is set to 0, so both
        // match before = 0 and become 7. The weights 3 and 2 do not match and stay.
        var s = Open(TwoHeroes.Replace("\"B\": {\"Ratio\": 1}", "\"B\": {\"Ratio\": 0.5}", StringComparison.Ordinal));
        s.session["Lot"]["Scroll"]["A"] = 0;
        s.before = 0;
        s.after = 7;

        s.ApplyChange();

        Assert.Equal(3, (int)s.session["Lot"]["New"]["A"]);
        Assert.Equal(7, (int)s.session["Lot"]["New"]["B"]);
        Assert.Equal(7, (int)s.session["Lot"]["Scroll"]["A"]);
        Assert.Equal(2, (int)s.session["Lot"]["Scroll"]["B"]);
    }

    /// <summary>
    /// A requirement must be exceeded for the next step to count: 10 is still one step, 11 is two.
    /// A count of 0 gives none, and 5000, far above all the requirements together, stops at 5, the
    /// number of rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(41, 3)]
    [InlineData(5000, 5)]
    public void Promotion_steps_follow_the_required_counts(int count, int steps)
    {
        var s = Open(TwoHeroes);
        Assert.Equal(steps, s.PromotionStepsOf(count));
    }

    [Fact]
    public void The_batch_button_runs_ten_draws_in_one_batch_and_the_panel_shows_the_counts()
    {
        var s = Open(TwoHeroes, new SeededRandom(3));
        var gui = new GuiDriver(_game.Runtime, () => _game.Step());
        Assert.Contains("GachaCount : 0", gui.Texts);

        gui.Click("11연차");

        Assert.Equal(1, s.session["GachaCount"].GetInt());
        // Two heroes at two draws each, the most one batch can give with this data.
        Assert.Equal(4, s.session["DoubleHeroCnt"].Sum(e => (int)e));
        Assert.Contains("HeroCollect : 2", gui.Texts);
        Assert.Contains("GachaCount : 1", gui.Texts);

        gui.Click("Reset");
        Assert.Equal(0, s.HeroCollect);
        Assert.Contains("GachaCount : 0", gui.Texts);
    }

    [Fact]
    public void The_simulator_loads_our_data_folder_whose_weights_name_heroes_of_the_data()
    {
        var data = Path.Combine(RepositoryRoot(), "data");
        var simulator = _game.Runtime.CreateObject("Simulator").AddComponent<GachaSimulator>();
        simulator.DataFolder = data;
        _game.Step();

        var heroes = simulator.space!.GetEntities("Heroes").Select(h => h.ID!).ToHashSet();
        var weighted = simulator.session["Lot"]["New"].Concat(simulator.session["Lot"]["Scroll"]).Select(e => e.ID!).ToList();
        // Assert.All passes on an empty list, so this line keeps the check below from succeeding
        // when no weights were loaded.
        Assert.NotEmpty(weighted);
        Assert.All(weighted, id => Assert.Contains(id, heroes));
        Assert.Equal(5, simulator.space.GetEntities("PromotionRequire").Count());
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries to the first folder holding the solution file, so the data
        // folder is found whatever the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Glenspire.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository root is not above the test's folder");
    }

    /// <summary>A random source whose whole-number draws are given; float draws are 0.</summary>
    private sealed class ScriptedRandom(params int[] values) : IRandomSource
    {
        private int _next;

        public List<(int Low, int High)> Ranges { get; } = [];

        public int Range(int low, int high)
        {
            // The range is recorded even when it is empty. An empty range returns low without
            // using up a scripted value; otherwise the values are handed out in turn and start
            // over after the last. They are not checked against the range, so a test must give
            // values that fit.
            Ranges.Add((low, high));
            return high <= low ? low : values[_next++ % values.Length];
        }

        /// <summary>
        /// Returns the lower bound, which is 0 only when the caller passes 0 as low.
        /// </summary>
        public float Range(float low, float high) => low;

        public float NextFloat() => 0f;

        /// <summary>
        /// Ignores the seed and restarts the script at its first value; the recorded ranges stay.
        /// </summary>
        public void Reseed(int seed) => _next = 0;
    }
}
