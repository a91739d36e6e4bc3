/*
 * Pins down the clan rules that are pure calculation: the season clock, the level and box ladders,
 * member limits, stage points, role permissions, coin payouts and trait costs. Most tests set a
 * time, a table value or a small clan entity and compare ClanUtil's answer with a number worked
 * out by hand. The tables come from the JSON in Data, loaded into a headless game. KVSystem,
 * KVGame and GlobalBuff are static, so the constructor sets them up and Dispose takes them down
 * around every test case.
 */
using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Clan;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Clan;

public sealed class ClanUtilTests : IDisposable
{
    // The first season starts on Monday 7 December 2026; seasons last 7 days, 5 of play, and a 60-minute count.
    private static readonly DateTime Init = new(2026, 12, 7);

    /// <summary>
    /// Must stay below Init: static fields are initialised in the order they are written, and this
    /// text reads Init. If moved above it, the season would start at the default date.
    /// </summary>
    private static readonly string Data = $$"""
        {
          "GlobalVariable": {
            "ClanRaidInitTime": {{KVDateTimeUtil.ToKVDate(Init).ToString(CultureInfo.InvariantCulture)}},
            "ClanSeasonTotalTime": 7, "ClanSeasonPlayTime": 5, "ClanSeasonCalcTime": 60,
            "ClanMemberBase": 20, "ClanCoinsPerClanPoints": 10,
            "ClanCoinTraitResetBase": 100, "ClanCoinTraitResetPerPoint": 2, "ClanCoinTraitResetMax": 500
          },
          "ClanRoles": {
            "Master": { "IsOfficer": "True", "Editable": "True", "TitleEditable": "True", "KickableOfficer": "True", "SettableOfficer": "True" },
            "Officer": { "IsOfficer": "True", "KickableMember": "True", "Editable": "False" },
            "Member": { }
          },
          "ClanLevel": {
            "1": { "Level": 1, "RequirePoint": 100, "MemberBonus": 0 },
            "2": { "Level": 2, "RequirePoint": 200, "MemberBonus": 2 },
            "3": { "Level": 3, "RequirePoint": 5, "MemberBonus": 5, "MaxLevel": "True" }
          },
          "ClanBox": {
            "1": { "Level": 1, "RequirePoint": 50, "ClanCoin": 10 },
            "2": { "Level": 2, "RequirePoint": 50, "ClanCoin": 35, "MaxLevel": "True" }
          },
          "ClanExp": {
            "1": { "RequireStage": 10, "Point": 1 },
            "2": { "RequireStage": 20, "Point": 2.7 },
            "3": { "RequireStage": 5, "Point": 4 },
            "4": { "RequireStage": 30, "Point": 8 }
          },
          "ArtifactLevels": {
            "Banner": {
              "1": { "Level": 1, "Bonus": "ClanMemberBonus", "Value": 1 },
              "2": { "Level": 2, "Bonus": "ATKRate", "Value": 50 },
              "3": { "Level": 3, "Bonus": "ClanMemberBonus", "Value": 2 }
            }
          },
          "ClanCoinTrait": {
            "Forge": {
              "Forge_Edge": { "BaseCost": 10, "CostType": "Add" },
              "Forge_Rune": { "BaseCost": 7, "CostType": "Custom" },
              "Forge_Flat": { "BaseCost": 9, "CostType": "Once" }
            }
          },
          "ClanCoinTraitCustom": { "1": { "Value": 1, "Sum": 1 }, "2": { "Value": 1.5, "Sum": 2.5 }, "3": { "Value": 3, "Sum": 5.5 } }
        }
        """;

    private readonly HeadlessGame _game;
    /// <summary>
    /// Answers boost lookups in place of the real buff source, so a test can set a rate by its
    /// name.
    /// </summary>
    private readonly FixedBoosts _boosts = new();

    public ClanUtilTests()
    {
        _game = new HeadlessGame(new GameBootOptions { Data = new InlineData(Data), Clock = new Glenspire.Tests.Framework.TextData.FixedClock() });
        GlobalBuff.Init(_boosts);
    }

    /// <summary>
    /// GlobalBuff is static and would otherwise carry this test's boosts into the next one.
    /// </summary>
    public void Dispose()
    {
        GlobalBuff.Init(null);
        _game.Dispose();
    }

    /// <summary>
    /// Replaces the whole entry, so the tables from Data can be broken or switched for a single
    /// test.
    /// </summary>
    private static void SetGV(string id, KVEntity value) => KVSystem.GetEntities("GlobalVariable")[id] = value;

    private static DateTime Time(KVEntity date) => KVDateTimeUtil.ToDateTime(date);

    private static KVEntity Clan(string json) => JsonLoader.Parse(json)!;

    // Day d of season k (from the first), at the given hour; the season's expected times follow from its start.
    [Theory]
    [InlineData(0, 0, 0.0, true)]
    [InlineData(0, 4, 23.99, true)]
    [InlineData(0, 5, 0.0, false)]   // the play part ends exactly at midnight
    [InlineData(0, 5, 0.5, false)]   // inside the count window
    [InlineData(0, 6, 12.0, false)]
    [InlineData(3, 2, 9.0, true)]
    [InlineData(4, 6, 23.5, false)]
    public void The_day_clock_runs_each_season_through_play_count_and_rewards(int season, int day, double hour, bool play)
    {
        // Season starts lie 7 days apart, so season 3 begins 21 days after Init.
        var start = Init.AddDays(7 * season);
        KVSystem.Now = start.AddDays(day).AddHours(hour);

        Assert.Equal(play, ClanUtil.CanDropClanCoin());
        // Dates are held as floating-point numbers, so a round trip may lose a fraction of a
        // millisecond; hence the tolerance here and below.
        Assert.Equal(start, Time(ClanUtil.GetWeeklyClanPointInitTime()), TimeSpan.FromMilliseconds(1));
        // During play the end is day 5 of this season. Afterwards it moves on to the next season's
        // end, 7 + 5 = 12 days from this start.
        Assert.Equal(start.AddDays(play ? 5 : 12), Time(ClanUtil.GetWeeklyClanPointEndTime()), TimeSpan.FromMilliseconds(1));
        Assert.Equal(ClanUtil.GetWeeklyClanPointEndTime().GetDouble(), ClanUtil.GetNextRewardTime().GetDouble());
        // The count lasts 60 minutes from the end of play, so it ends at day 5, 01:00, whichever
        // part of the season it is now.
        Assert.Equal(start.AddDays(5).AddHours(1), Time(ClanUtil.GetWeeklyClanPointCalculateEndTime()), TimeSpan.FromMilliseconds(1));
        Assert.Equal(start.AddDays(7), Time(ClanUtil.GetWeeklyClanPointNextInitTime()), TimeSpan.FromMilliseconds(1));
        // The numbers repeat after four seasons: season 3 gives "004" and season 4 is back at
        // "001".
        var number = (season % 4 + 1).ToString("000", CultureInfo.InvariantCulture);
        Assert.Equal("ClanQuest" + number, ClanUtil.GetClanQuestSeason().ToString());
        Assert.Equal("ClanRaidClearReward" + number, ClanUtil.GetClanRaidClearRewardSeason().ToString());
        Assert.Equal(season % 4 == 3 ? "ClanSeasonBuff004" : "ClanSeasonBuff" + number, ClanUtil.GetClanSeasonBuff());
    }

    /// <summary>
    /// The numbers agree with a season index rounded down. Three days before Init at 10:00 is about
    /// -2.6 days, which is index -1, and adding 1 gives "000". At -8 days the index is -2 and the
    /// number "-001".
    /// </summary>
    [Theory]
    [InlineData(-3, true, "000")]   // before the first season: still play, the start lies ahead at the first season
    [InlineData(-8, true, "-001")]
    [InlineData(-20, true, "-002")]
    public void Before_the_first_season_the_clock_plays_and_numbers_below_one(int days, bool play, string number)
    {
        KVSystem.Now = Init.AddDays(days).AddHours(10);

        Assert.Equal(play, ClanUtil.CanDropClanCoin());
        Assert.True(Time(ClanUtil.GetWeeklyClanPointInitTime()) >= Init.AddDays(days));
        Assert.Equal("ClanQuest" + number, ClanUtil.GetClanQuestSeason().ToString());
    }

    [Fact]
    public void In_test_mode_the_units_are_minutes_and_the_count_stays_in_minutes()
    {
        // The same 7 and 5 now count minutes. At 12:30 the second season, begun at minute 7, has
        // just ended its play part at minute 12.
        SetGV("ClanSeasonTest", "true");
        KVSystem.Now = Init.AddMinutes(12).AddSeconds(30);   // minute 12 = minute 5 of the second season

        Assert.False(ClanUtil.CanDropClanCoin());
        Assert.Equal(Init.AddMinutes(7), Time(ClanUtil.GetWeeklyClanPointInitTime()), TimeSpan.FromMilliseconds(1));
        // Play is over, so this is the next season's end: 7 + 12 = 19.
        Assert.Equal(Init.AddMinutes(19), Time(ClanUtil.GetWeeklyClanPointEndTime()), TimeSpan.FromMilliseconds(1));
        // 7 + 5 + 60 = 72. The count keeps its 60 minutes while the season shrinks to 7, so here
        // it reaches past the next start.
        Assert.Equal(Init.AddMinutes(72), Time(ClanUtil.GetWeeklyClanPointCalculateEndTime()), TimeSpan.FromMilliseconds(1));
        Assert.Equal(Init.AddMinutes(14), Time(ClanUtil.GetWeeklyClanPointNextInitTime()), TimeSpan.FromMilliseconds(1));
        Assert.Equal("ClanQuest002", ClanUtil.GetClanQuestSeason().ToString());
    }

    /// <summary>
    /// The comparison is case-sensitive, so the "True" used for flags elsewhere in these tables
    /// does not switch the mode.
    /// </summary>
    [Theory]
    [InlineData("True")]
    [InlineData("TRUE")]
    [InlineData("1")]
    public void Only_the_exact_text_true_switches_to_minutes(string value)
    {
        SetGV("ClanSeasonTest", value);
        KVSystem.Now = Init.AddMinutes(12);

        Assert.False(ClanUtil.IsTestMode);
        // Twelve minutes in is still the first day, so the end of play stays five days away.
        Assert.Equal(Init.AddDays(5), Time(ClanUtil.GetWeeklyClanPointEndTime()), TimeSpan.FromMilliseconds(1));
    }

    [Theory]
    [InlineData("ClanSeasonTotalTime", 0)]
    [InlineData("ClanSeasonTotalTime", -7)]
    [InlineData("ClanSeasonTotalTime", 6.5)]
    [InlineData("ClanSeasonPlayTime", -1)]
    public void Broken_season_values_fall_back_to_seven_five_and_sixty_and_are_named(string id, double value)
    {
        // All three values are broken first, and the case's own value then replaces one of them
        // with another broken one. That is why three problems are expected in every case.
        SetGV("ClanSeasonTotalTime", 0);
        SetGV("ClanSeasonPlayTime", "five");
        SetGV("ClanSeasonCalcTime", -60);
        SetGV(id, value);
        // Half an hour after the default play end, a moment that tells the fallback values apart:
        // play must be over by 5 days, and the count must still run to 60 minutes.
        KVSystem.Now = Init.AddDays(5).AddMinutes(30);

        Assert.Equal(ClanSeasonValues.Defaults, ClanSeasonValues.Read());
        Assert.False(ClanUtil.CanDropClanCoin());
        Assert.Equal(Init.AddDays(5).AddHours(1), Time(ClanUtil.GetWeeklyClanPointCalculateEndTime()), TimeSpan.FromMilliseconds(1));
        Assert.Equal(3, ClanSeasonValues.Problems().Count());
    }

    [Fact]
    public void Sound_season_values_raise_no_problem() => Assert.Empty(ClanSeasonValues.Problems());

    /// <summary>
    /// RequirePoint is the size of a level and not a running total. With 299 points, level 1 takes
    /// 100 and leaves 199 of the 200 that level 2 needs; one more point reaches level 3. That row's
    /// RequirePoint of 5 is not applied, because it is marked MaxLevel.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(99, 1, 99)]
    [InlineData(100, 2, 0)]      // points that fill a level belong to the next
    [InlineData(299, 2, 199)]
    [InlineData(300, 3, 0)]
    [InlineData(10_000, 3, 9_700)] // the last level takes every point beyond its start
    public void The_level_ladder_gives_the_row_and_the_progress_inside_it(int points, int level, int current)
    {
        var row = ClanUtil.GetClanLevel(Clan($$"""{ "ClanPoint": {{points}} }"""));

        Assert.Equal((level, current), (row["Level"].GetInt(), row["CurrentPoint"].GetInt()));
        // CurrentPoint is written to a copy of the row. Written to the table itself, one clan's
        // progress would show up in every later lookup.
        Assert.False(KVSystem.GetEntity("ClanLevel", level.ToString(CultureInfo.InvariantCulture))["CurrentPoint"], "the data row is left alone");
    }

    [Fact]
    public void The_box_ladder_reads_the_season_points_and_no_rows_give_an_empty_entity()
    {
        // ClanPoint is 0 on purpose, so the result can come from WeeklyClanPoint alone: 75 less
        // the 50 of the first box leaves 25 in the second.
        var box = ClanUtil.GetClanCoinBox(Clan("""{ "ClanPoint": 0, "WeeklyClanPoint": 75 }"""));
        Assert.Equal((2, 25), (box["Level"].GetInt(), box["CurrentPoint"].GetInt()));

        // Setting the table to false removes its rows. The lookup must then give an entity without
        // a Level and not throw.
        KVSystem.GetFileRoot()["ClanLevel"] = false;
        Assert.False(ClanUtil.GetClanLevel(Clan("""{ "ClanPoint": 50 }"""))["Level"]);
    }

    /// <summary>
    /// The base is 20, and 150 points mean level 2, which adds 2. Banner at level 3 adds 1 from its
    /// first row and 2 from its third, making 25; its second row raises ATKRate and does not count.
    /// "Lamp" has no rows in the table and adds nothing.
    /// </summary>
    [Theory]
    [InlineData("{ }", 20)]
    [InlineData("""{ "ClanPoint": 150 }""", 22)]
    [InlineData("""{ "ClanPoint": 150, "Artifacts": { "Banner": { "Level": 0 } } }""", 22)]
    [InlineData("""{ "ClanPoint": 150, "Artifacts": { "Banner": { "Level": 1 } } }""", 23)]
    [InlineData("""{ "ClanPoint": 150, "Artifacts": { "Banner": { "Level": 3 }, "Lamp": { "Level": 9 } } }""", 25)]
    public void The_member_limit_adds_the_level_and_each_reached_artifact_row(string clan, int max) =>
        Assert.Equal(max, ClanUtil.GetClanMemberMax(Clan(clan)));

    /// <summary>
    /// The walk follows the rows' order: stages 10, 20, 5, 30. Stage 19 takes the first band, meets
    /// 20 and stops, so the band for stage 5 behind it is not reached. Stage 4 stops at once and
    /// earns 0.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(10, 1)]    // a band whose stage equals the stage counts
    [InlineData(19, 1)]    // the walk stops at the first larger band, though a later one is smaller
    [InlineData(20, 7)]    // 1 + 2.7 truncated to 3, + 4
    [InlineData(1000, 15)]
    public void Clan_points_of_a_stage_sum_the_bands_up_to_the_first_larger_one(int stage, int points) =>
        Assert.Equal(points, ClanUtil.GetClanPointByStage(stage));

    [Fact]
    public void A_cleared_stage_earns_points_only_in_a_clan_and_during_play()
    {
        var player = KVGame.session["Player"];
        KVSystem.Now = Init.AddDays(1);
        // It is a play day and the stage is worth 7, so the 0 comes from having no clan.
        Assert.Equal(0, ClanUtil.SetClearStageClanPoint(player, 20));
        // This one key is enough for the player to count as being in a clan.
        player["Clan"]["NextRewardTime"] = 1;
        Assert.Equal(7, ClanUtil.SetClearStageClanPoint(player, 20));
        // Day 6 is past the five days of play, so the same player and stage earn nothing.
        KVSystem.Now = Init.AddDays(6);
        Assert.Equal(0, ClanUtil.SetClearStageClanPoint(player, 20));
    }

    /// <summary>
    /// Kickable and Settable look for a key made from the target's role, such as KickableMember, in
    /// the acting role's row. An officer may kick a member but has no SettableMember here, so set
    /// is false. "Stranger" has no row, and a missing row grants nothing.
    /// </summary>
    [Theory]
    [InlineData("Master", "Officer", true, true, true, true, true)]
    [InlineData("Officer", "Member", true, false, false, true, false)]   // "False" grants nothing
    [InlineData("Officer", "Officer", true, false, false, false, false)]
    [InlineData("Member", "Member", false, false, false, false, false)]
    [InlineData("Stranger", "Member", false, false, false, false, false)]
    public void Role_permissions_are_the_keys_present_and_not_false(string role, string target, bool officer, bool edit, bool title, bool kick, bool set)
    {
        Assert.Equal(officer, ClanUtil.IsOfficer(role));
        Assert.Equal(edit, ClanUtil.Editable(role));
        Assert.Equal(title, ClanUtil.TitleEditable(role));
        Assert.Equal(kick, ClanUtil.Kickable(role, target));
        Assert.Equal(set, ClanUtil.Settable(role, target));
    }

    /// <summary>
    /// 95 points at 10 per coin are 9.5 coins, paid as 9. At a rate of 150 they are 14.25, paid as
    /// 14; truncating before the boost would give 13. The clan share is the second box's 35 coins,
    /// since 60 weekly points pass the first box's 50, and 35 × 1.5 = 52.5 pays 52.
    /// </summary>
    [Theory]
    [InlineData(95, 0, 9, 35)]      // a boost of 0 changes nothing
    [InlineData(95, 150, 14, 52)]
    [InlineData(0, 0, 0, 35)]
    public void The_coin_box_pays_the_personal_and_clan_shares_at_the_boost_rate(int points, double boost, int personal, int clan)
    {
        _boosts.Boosts["ClanBoxClanCoinRate"] = boost;

        var box = ClanUtil.MakeClanCoinBoxInfo(Clan("""{ "WeeklyClanPoint": 60 }"""), KVGame.session["Player"], points);

        var result = box["ClanCoinResult"];
        Assert.Equal((personal, clan, personal + clan), (result["Personal"].GetInt(), result["ClanCoinBox"].GetInt(), result["Total"].GetInt()));
    }

    [Fact]
    public void A_zero_coins_per_point_pays_no_personal_coins_instead_of_dividing_by_zero()
    {
        SetGV("ClanCoinsPerClanPoints", 0);

        var box = ClanUtil.MakeClanCoinBoxInfo(Clan("""{ "WeeklyClanPoint": 60 }"""), KVGame.session["Player"], 95);

        // Read as doubles, so an infinity or NaN from the division would show here. The clan share
        // of 35 is still paid in full.
        Assert.Equal(0, box["ClanCoinResult"]["Personal"].GetDouble());
        Assert.Equal(35, box["ClanCoinResult"]["Total"].GetDouble());
    }

    /// <summary>
    /// "Level" is the level already held, and the cost is for the next one. "Add" multiplies the
    /// base by that next level, so level 4 costs 10 × 5 = 50. "Custom" takes the next level's Value
    /// from ClanCoinTraitCustom, and "Once" stays at the base.
    /// </summary>
    [Theory]
    [InlineData("""{ "BaseCost": 10, "CostType": "Add" }""", 10)]               // level 0: the first level costs the base
    [InlineData("""{ "BaseCost": 10, "CostType": "Add", "Level": 4 }""", 50)]
    [InlineData("""{ "BaseCost": 7, "CostType": "Custom", "Level": 1 }""", 10)]  // 7 × 1.5 truncated
    [InlineData("""{ "BaseCost": 9, "CostType": "Once", "Level": 3 }""", 9)]
    public void A_trait_level_costs_by_its_cost_type(string trait, int cost) =>
        Assert.Equal(cost, ClanUtil.CalcClanCoinTraitUpgradeCost(Clan(trait)));

    [Fact]
    public void A_trait_reset_returns_what_the_levels_cost_and_is_priced_up_to_its_cap()
    {
        var player = KVGame.session["Player"];
        // The traits use the three cost types, so their refunds are summed in one call. "Add" is
        // the sum of 10, 20 and 30, and "Custom" uses the running Sum of its table, 5.5 at level
        // 3.
        player["ClanCoinTraits"]["Forge_Edge"] = 3;   // 10 × 3 × 4 / 2 = 60
        player["ClanCoinTraits"]["Forge_Rune"] = 3;   // 7 × 5.5 = 38.5, truncated with the sum
        player["ClanCoinTraits"]["Forge_Flat"] = 2;   // adds nothing

        // 60 + 38.5 = 98.5, cut to 98 after adding.
        Assert.Equal(98, ClanUtil.CalcClanCoinTraitResetClanCoin(player));
        // The price is the base of 100 plus 2 for each of the 98 coins returned.
        Assert.Equal(296, ClanUtil.CalcClanCoinTraitResetCost(player));
        // Nine levels return 10 × 9 × 10 / 2 = 450, and 488 with the Custom trait. The price would
        // be 100 + 976 = 1076, so the cap of 500 applies.
        player["ClanCoinTraits"]["Forge_Edge"] = 9;
        Assert.Equal(500, ClanUtil.CalcClanCoinTraitResetCost(player));
    }
}
