/*
 * Pins the numbers of the NormalGameUtil rules: the new player, offline stages, wave and clear
 * gold, clear stage points, achievement goals and timed buffs. The rules are static and read the
 * global values and rows that a RulesBed installs, so a test that needs other values builds
 * another bed before calling them. Most expected results are traced from those values, with rows
 * on both sides of each limit. SetClearStage and the buff getters also change the player, so those
 * tests look at the save after the call.
 */
using Glenspire.Entity;
using Glenspire.Framework.Time;
using Glenspire.Items;
using Glenspire.Play.Rules;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Play.Rules;

public sealed class NormalGameUtilTests
{
    /// <summary>
    /// Installs the default rule values for each test; the field itself need not be read.
    /// </summary>
    private readonly RulesBed _bed = new();

    [Fact]
    public void A_new_player_starts_with_the_first_preset_led_by_the_tapping_hero_and_counters_that_exist()
    {
        var player = NormalGameUtil.InitPlayer(KVEntity.Empty);

        Assert.Equal("NewPlayer", player["Name"].ToString());
        var normal = player["Modes"]["NormalGame"];
        Assert.Equal(("Preset1", "Fighter", "Fighter"),
            (normal["SubMode"].ToString(), normal["Preset1"]["ClickerJob"].ToString(), normal["Preset1"]["Leader"].ToString()));
        Assert.Equal(KVDateTimeUtil.ToKVDate(TextData.Now), player["BeginnerQuest"]["Init"].GetDouble());
        // Presence and value are checked apart, because a counter missing from the save would also
        // read as 0.
        foreach (var zero in new[] { "Gold", "Gem", "Medal", "MimicScrollFragment", "GearStone", "RankingCoin", "ClearStage", "MaxClearStage", "ClickerPoint", "TraitPoint" })
        {
            Assert.True(player[zero], zero);
            Assert.Equal(0, player[zero].GetInt());
        }
        Assert.Equal((1, 1, 3, 1), (player["MimicScroll"].GetInt(), player["MimicScrollMax"].GetInt(), player["CheckFreeBox"].GetInt(), player["Session"].GetInt()));
    }

    /// <summary>
    /// The last clear stage picks the formula: at level 10, stage 99 gives 7 and stage 100 gives
    /// 20, so the switch includes 100.
    /// </summary>
    [Theory]
    [InlineData(10, 99, 7)]
    [InlineData(10, 100, 20)]
    [InlineData(3, 100, 17)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 0, 0)]
    public void The_offline_maximum_stage_takes_the_higher_formula_from_the_target_stage_and_rounds_up(int maxLevel, int maxClearStage, int expected) =>
        Assert.Equal(expected, NormalGameUtil.MaxStage(maxLevel, maxClearStage));

    /// <summary>
    /// A stage takes 10 seconds less the bonus, and the rate multiplies the stages: 100 / (10 - 2)
    /// * 1.5 = 18.75.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1, 10)]
    [InlineData(100, 2, 1.5, 18.75)]
    [InlineData(0, 0, 1, 0)]
    public void Stages_gained_in_a_time_and_the_time_for_a_number_of_stages_are_inverse(double seconds, double bonus, double rate, double stages)
    {
        Assert.Equal(stages, NormalGameUtil.GetForwardStageByTime(seconds, bonus, rate), 9);
        // The way back takes a whole number of stages, so the 18.75 row is checked one way only;
        // the row of 0 stages is left out as well.
        if (stages == Math.Floor(stages) && stages > 0)
            Assert.Equal(seconds, NormalGameUtil.GetForwardStageTimeByForwardStage((int)stages, bonus, rate), 9);
    }

    [Fact]
    public void A_time_bonus_as_large_as_the_seconds_per_stage_divides_by_zero_with_a_warning()
    {
        // A bonus of 10 leaves 10 - 10 = 0 seconds per stage. One direction then gives infinitely
        // many stages, the other 0 seconds, and the two calls log one warning each.
        using var log = LogCapture.Start();

        Assert.Equal(double.PositiveInfinity, NormalGameUtil.GetForwardStageByTime(100, 10, 1));
        Assert.Equal(0, NormalGameUtil.GetForwardStageTimeByForwardStage(5, 10, 1));
        Assert.Equal(2, log.Warnings.Count(w => w.StartsWith("Divide by 0", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The gold is 2 * 3 * 1.5^level: 9 at level 1 and 13.5 at level 2, with level 0 paid as level
    /// 1. From level 50 the exponent starts again at 0 and a factor of 1000 applies: 6 * 1000 =
    /// 6000, then 9000 at level 51.
    /// </summary>
    [Theory]
    [InlineData(0, 9)]
    [InlineData(1, 9)]
    [InlineData(2, 13.5)]
    [InlineData(50, 6000)]
    [InlineData(51, 9000)]
    public void Wave_gold_grows_by_the_gold_power_and_restarts_times_the_hard_factor_at_the_hard_range(int level, double gold) =>
        Assert.Equal(gold, NormalGameUtil.GetWaveClearBonus(level), 6);

    [Fact]
    public void One_stage_below_the_hard_range_uses_the_power_of_that_stage_and_the_wave_gold_follows_the_clear_stage()
    {
        // Level 49 is the last before the restart and still uses the full power of 49.
        Assert.Equal(2 * 3 * Math.Pow(1.5, 49), NormalGameUtil.GetWaveClearBonus(49), 6);
        Assert.Equal(13.5, NormalGameUtil.GetWaveGold(RulesBed.Player("""{ "ClearStage": 2 }""")), 9);
    }

    [Fact]
    public void Clear_gold_reads_the_stage_row_of_its_hundred_and_the_difficulty_row_of_the_hundred_it_is_in()
    {
        // The exponent follows the same restart as the wave gold: 1 at level 1, 50 at level 100
        // and 51 at level 101. Levels 0 and 3 pay nothing.
        Assert.Equal(2 * 10 * 1.5 * 4, NormalGameUtil.GetClearBonus(1), 6);
        Assert.Equal(2 * 20 * 1000 * Math.Pow(1.5, 50) * 4, NormalGameUtil.GetClearBonus(100), 3);
        // Stage0001 again, 255 % of its cost 10 is 25.5 and the cost is its whole part.
        Assert.Equal(2 * 25 * 1000 * Math.Pow(1.5, 51) * 4, NormalGameUtil.GetClearBonus(101), 3);
        Assert.Equal(0, NormalGameUtil.GetClearBonus(0));
        Assert.Equal(0, NormalGameUtil.GetClearBonus(3));
    }

    /// <summary>
    /// A stage below the current one is refused and changes nothing, while the same stage is
    /// accepted. Clearing 45 makes 45 / 5 = 9 clicker points, 1 more than the 8 counted, and 45 /
    /// 10 = 4 trait points, 3 more than the 1 counted. Stage 500 is held to 199, where the clicker
    /// total of 39 is capped at 30, so 30 - 8 = 22 are granted, and 19 - 1 = 18 trait points.
    /// </summary>
    [Theory]
    [InlineData(11, false, 12, 40, 5, 8, 2, 1)]
    [InlineData(12, true, 12, 40, 5, 8, 2, 1)]
    [InlineData(45, true, 45, 45, 6, 9, 5, 4)]
    [InlineData(500, true, 199, 199, 27, 30, 20, 19)]
    public void A_cleared_stage_moves_the_clear_stage_and_grants_the_points_earned_since_the_last_count(
        int level, bool taken, int clear, int maxClear, int clickerPoint, int clickerPointStage, int traitPoint, int traitPointStage)
    {
        var player = RulesBed.Player("""
            { "ClearStage": 12, "MaxClearStage": 40, "ClickerPoint": 5, "ClickerPointStage": 8, "TraitPoint": 2, "TraitPointStage": 1 }
            """);

        Assert.Equal(taken, NormalGameUtil.SetClearStage(player, level));

        Assert.Equal((clear, maxClear, clickerPoint, clickerPointStage, traitPoint, traitPointStage),
            (player["ClearStage"].GetInt(), player["MaxClearStage"].GetInt(), player["ClickerPoint"].GetInt(),
             player["ClickerPointStage"].GetInt(), player["TraitPoint"].GetInt(), player["TraitPointStage"].GetInt()));
    }

    /// <summary>
    /// Clicker points are counted from the best stage, trait points from the current one. At stage
    /// 20 the best is still 45, whose 9 points are already counted, but 20 / 10 = 2 trait points
    /// are new. At stage 50 the best moves too and yields 10 - 9 = 1.
    /// </summary>
    [Fact]
    public void After_a_prestige_clicker_points_wait_for_the_best_stage_but_trait_points_come_again()
    {
        var player = RulesBed.Player("""
            { "ClearStage": 0, "MaxClearStage": 45, "ClickerPoint": 0, "ClickerPointStage": 9, "TraitPoint": 0, "TraitPointStage": 0 }
            """);

        NormalGameUtil.SetClearStage(player, 20);
        Assert.Equal((0, 2), (player["ClickerPoint"].GetInt(), player["TraitPoint"].GetInt()));
        NormalGameUtil.SetClearStage(player, 50);
        Assert.Equal((1, 5), (player["ClickerPoint"].GetInt(), player["TraitPoint"].GetInt()));
    }

    /// <summary>
    /// One point per 5 stages, rounded down and capped at 30; the tier stops at 8, so stage 45
    /// gives 9 points but tier 8.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0)]
    [InlineData(20, 4, 4)]
    [InlineData(45, 9, 8)]
    [InlineData(1000, 30, 8)]
    public void Clicker_points_and_the_clicker_tier_follow_the_stage_with_their_caps(int level, int points, int tier)
    {
        Assert.Equal(points, NormalGameUtil.GetClickerPointByStage(level));
        Assert.Equal(tier, NormalGameUtil.GetClickerTierByStage(level));
    }

    [Fact]
    public void Dividing_by_a_zero_rate_holds_the_points_to_a_whole_number_with_a_warning_instead_of_wrapping()
    {
        // This bed takes the place of the field's one. The replaced text must match the JSON
        // exactly, or the rates would stay 5 and 10.
        _ = new RulesBed(RulesBed.Values.Replace("\"CPPerStage\": 5", "\"CPPerStage\": 0", StringComparison.Ordinal)
            .Replace("\"TPPerStage\": 10", "\"TPPerStage\": 0", StringComparison.Ordinal));
        using var log = LogCapture.Start();

        // 12 / 0 is infinite and held to the largest int, -3 / 0 to the smallest, and 0 / 0 is not
        // a number and becomes 0. Clicker points end at their own cap of 30.
        Assert.Equal(int.MaxValue, TraitUtil.GetTraitPointByStage(12));
        Assert.Equal(int.MinValue, TraitUtil.GetTraitPointByStage(-3));
        Assert.Equal(0, TraitUtil.GetTraitPointByStage(0));
        Assert.Equal(30, NormalGameUtil.GetClickerPointByStage(40));
        Assert.Equal(0, NormalGameUtil.GetClickerPointByStage(0));

        // Adding the largest int to the 7 points held would wrap to a negative number; the sum
        // must stay at the maximum, also on the next stage.
        var player = RulesBed.Player("""{ "ClearStage": 1, "TraitPoint": 7, "TraitPointStage": 0 }""");
        NormalGameUtil.SetClearStage(player, 12);
        Assert.Equal(int.MaxValue, player["TraitPoint"].GetInt());
        NormalGameUtil.SetClearStage(player, 13);
        Assert.Equal(int.MaxValue, player["TraitPoint"].GetInt());
        Assert.Contains(log.Warnings, w => w.Contains("beyond a whole number", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("is not a number", StringComparison.Ordinal));
    }

    /// <summary>
    /// Custom goals are numbered one above the level, so level 2 reads "Custom3". Otherwise level 4
    /// gives 10 + 4 * 5 = 30, and from level 10 the steps count from there: 1000 * 2^0 at level 10
    /// and 1000 * 2^2 = 4000 at level 12.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(2, 77)]
    [InlineData(4, 30)]
    [InlineData(9, 55)]
    [InlineData(10, 1000)]
    [InlineData(12, 4000)]
    public void An_achievement_goal_is_its_custom_value_else_the_over_formula_from_its_over_level_else_the_base_formula(int level, double goal)
    {
        var achievement = JsonLoader.Parse("""
            { "BaseGoal": 10, "BonusGoalType": "Add", "BonusGoal": 5, "OverLevel": 10, "OverBaseGoal": 1000,
              "OverBonusGoalType": "Expo", "OverBonusGoal": 2, "Custom3": 77 }
            """)!;

        Assert.Equal(goal, NormalGameUtil.GetAchievementGoalValue(achievement, level));
    }

    /// <summary>
    /// "Expo" gives 3 * 2^3 = 24 and "Add" past the over level gives 50 + 7 * (5 - 2) = 71. A type
    /// other than these two leaves the base alone. "Custom1" stored as 0 wins over the base of 3,
    /// so presence decides and not the value.
    /// </summary>
    [Theory]
    [InlineData("""{ "BaseGoal": 3, "BonusGoalType": "Expo", "BonusGoal": 2 }""", 3, 24)]
    [InlineData("""{ "BaseGoal": 3, "BonusGoalType": "Fixed", "BonusGoal": 2 }""", 3, 3)]
    [InlineData("""{ "BaseGoal": 3, "OverLevel": 2, "OverBaseGoal": 50, "OverBonusGoalType": "Add", "OverBonusGoal": 7 }""", 5, 71)]
    [InlineData("""{ "BaseGoal": 3, "OverLevel": 2, "OverBaseGoal": 50, "OverBonusGoalType": "Other", "OverBonusGoal": 7 }""", 5, 50)]
    [InlineData("""{ "BaseGoal": 3, "Custom1": 0 }""", 0, 0)]
    public void Goal_types_add_multiply_or_keep_the_base_and_a_stored_custom_zero_is_a_goal(string json, int level, double goal) =>
        Assert.Equal(goal, NormalGameUtil.GetAchievementGoalValue(JsonLoader.Parse(json)!, level));

    /// <summary>
    /// The getters both answer and clean up: asking for a buff whose end has passed, or that has no
    /// end time, deletes it from the save. The icon is set so that the entry exists even without an
    /// end time.
    /// </summary>
    [Theory]
    [InlineData(-1.0, false, false)]
    [InlineData(1.0, true, true)]
    [InlineData(null, false, false)]
    public void A_timed_item_or_clan_buff_runs_until_its_end_and_is_deleted_from_the_save_after(double? hoursLeft, bool runs, bool kept)
    {
        var end = hoursLeft is { } h ? KVDateTimeUtil.ToKVDate(TextData.Now.AddHours(h)) : (double?)null;
        var player = RulesBed.Player("{}");
        player["ItemBuffs"]["MedalBonus2X"]["Icon"] = "x";
        player["Clan"]["Buffs"]["Gold"]["Icon"] = "x";
        if (end is { } e)
        {
            player["ItemBuffs"]["MedalBonus2X"]["EndTime"] = e;
            player["Clan"]["Buffs"]["Gold"]["EndTime"] = e;
        }

        Assert.Equal(runs, NormalGameUtil.GetItemBuff(player, "MedalBonus2X"));
        Assert.Equal(runs, NormalGameUtil.GetClanBuff(player, "Gold"));
        // Must come after the getters, since the deletion happens inside them.
        Assert.Equal(kept, (bool)player["ItemBuffs"]["MedalBonus2X"]);
        Assert.Equal(kept, (bool)player["Clan"]["Buffs"]["Gold"]);
        Assert.False(NormalGameUtil.GetItemBuff(player, "Nothing"));
    }
}
