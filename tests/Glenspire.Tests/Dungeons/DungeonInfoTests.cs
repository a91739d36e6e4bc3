/*
 * Builds stage information for awaken, exceed and gear dungeons from a small inline data set and
 * compares it with values worked out by hand. The constructor boots a headless game on that data
 * and installs FixedBoosts as the source of global bonuses; tests then set progress on the
 * session's Player and call the static utilities. Both the session and GlobalBuff are static, so
 * Dispose takes the boosts out again before closing the game. Changing a number in the data shifts
 * expectations in several tests.
 */
using Glenspire.Battle.Stats;
using Glenspire.Dungeons.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Dungeons;

/// <summary>The information of a dungeon stage, the box contents views and the tiers.</summary>
public sealed class DungeonInfoTests : IDisposable
{
    /// <summary>
    /// The values sit on the edges the tests need: Golem has 501 hit points and Imp 500 for the
    /// boss limit, Fire has three themes for cycling, and the Low box has grades at 99, 100 and 4
    /// percent.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": {
            "AwakenStageCost": 1, "ExceedStageCost": 2, "GearStageCost": 3,
            "AwakenDungeonMaxStage": 50, "ExceedDungeonMaxStage": 50, "GearDungeonMaxStage": 50,
            "GearStageStoneBase": 10, "GearStageStoneMul": 2, "GearStageStonePow": 1, "ExceedDungeonTierValue": 10, "GearBoxTierPerStage": 10
          },
          "AwakenDungeonThemes": {
            "Fire1": { "Monster1": "Bat", "Monster2": "Imp", "Monster3": "Bat", "WaveCount": 2 },
            "Ice1": { "Monster1": "Imp" },
            "Fire2": { "Monster1": "Imp" },
            "Fire3": { "Monster1": "Golem" }
          },
          "ExceedDungeonThemes": { "ExceedDungeon1": { "BossMonster": "Golem", "Monster1": "Imp", "Monster2": "Bat" } },
          "GearDungeonThemes": { "GearDungeon1": { "BossMonster": "Imp", "Monster1": "Bat" } },
          "AwakenDungeonsRewards": { "Stage0012": { "MinRewards": 7, "MaxRewards": 11 } },
          "ExceedDungeons": { "12": { "MinRewards": 3, "MaxRewards": 5 } },
          "GearBoxes": { "GearDungeonNormal": { "BaseCount": 2, "CountRate": 50, "Grade3": 100, "Grade4": 300, "Grade5": 400, "GradeRate": 0, "BaseGearStone": 7 } },
          "AwakenBoxes": {
            "Low": { "BaseCount": 3, "CountRate": 20, "Grade3": 99, "Grade4": 100, "Grade5": 4, "GradeRate": 0 },
            "High": { "BaseCount": 3, "CountRate": 20, "Grade3": 99, "Grade4": 300, "Grade5": 400, "GradeRate": 0 }
          },
          "Monsters": {
            "Golem": { "Name": "STR_Golem", "Icon": "Icons/Golem", "DefenseType": "Heavy", "HPBase": 501 },
            "Imp": { "Name": "STR_Imp", "Icon": "Icons/Imp", "DefenseType": "Medium", "HPBase": 500 },
            "Bat": { "Name": "STR_Bat", "Icon": "Icons/Bat", "DefenseType": "Light", "HPBase": 20 }
          },
          "Strings": {
            "STR_AwakenBoxDescCount": { "EN": "{Ratio}% ({Min}~{Max})" },
            "STR_GearBoxDescCount": { "EN": "{Ratio}% x{Min}-{Max}" }
          }
        }
        """;

    private readonly HeadlessGame _game;
    /// <summary>
    /// Empty by default, so no bonus applies unless a test enters one by name.
    /// </summary>
    private readonly FixedBoosts _boosts = new();

    public DungeonInfoTests()
    {
        _game = new HeadlessGame(new GameBootOptions { Data = new InlineData(Data), Clock = new Glenspire.Tests.Framework.TextData.FixedClock() });
        GlobalBuff.Init(_boosts);
    }

    public void Dispose()
    {
        // GlobalBuff is static; without the reset this test's boosts would stay in force for
        // whatever runs next.
        GlobalBuff.Init(null);
        _game.Dispose();
    }

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// Fire has three themes, so the theme number is (stage - 1) % 3 + 1: stage 7 gives 1 (Bat), 5
    /// gives 2 (Imp) and 6 gives 3 (Golem). The Ice row between them must not count.
    /// </summary>
    [Theory]
    [InlineData(1, "Bat")]
    [InlineData(4, "Bat")]
    [InlineData(7, "Bat")]
    [InlineData(5, "Imp")]
    [InlineData(6, "Golem")]
    public void Awaken_stages_cycle_through_their_types_own_themes(int stage, string firstMonster)
    {
        var info = AwakenDungeonUtil.MakeAwakenDungeonInfo(Player, "Fire", stage, 0);

        Assert.Equal(firstMonster, info["Monster1"].ToString());
        Assert.Equal("Fire", info["Type"].ToString());
        Assert.Equal(stage, info["Stage"].GetInt());
        Assert.Equal(stage - 1, info["RequireStage"].GetInt());
    }

    /// <summary>
    /// With 10 cleared, stage 10 is instant, 11 is open as the next one and 12 is locked. Stage 51
    /// would be the next after 50, but the maximum of 50 locks it with a text of its own.
    /// </summary>
    [Theory]
    [InlineData(10, true, "")]
    [InlineData(11, false, "")]
    [InlineData(12, false, "STR_GearClearRequire")]
    [InlineData(51, false, "STR_PreparingDesc")]
    public void A_stage_is_instant_up_to_the_clear_stage_and_locked_beyond_the_next_one_or_the_maximum(int stage, bool instant, string off)
    {
        // Raised to 50 for the last case so that the missing clear cannot be the reason for the
        // lock.
        Player["AwakenDungeon"]["Fire"]["AwakenClearStage"] = stage == 51 ? 50 : 10;

        var info = AwakenDungeonUtil.MakeAwakenDungeonInfo(Player, "Fire", stage, 3);

        Assert.Equal(instant, (bool)info["Instant"]);
        Assert.Equal(off, info["Off"]["STR"].ToString());
        Assert.Equal(3, info["Level"].GetInt());
        Assert.Equal(1, info["Cost"].GetInt());
    }

    [Fact]
    public void An_awaken_stage_lists_each_monster_once_without_bosses_and_carries_its_stone_range_and_wave_content()
    {
        var info = AwakenDungeonUtil.MakeAwakenDungeonInfo(Player, "Fire", 1, 0);
        Assert.False(info["Off"]["RequireStage"]);
        // Fire1 names Bat twice; the list keeps the first place of each monster, while the
        // numbered entries below still hold Bat as number 3.
        Assert.Equal("Bat Imp", string.Join(" ", info["MonsterList"].Select(m => m.ID)));
        Assert.False(info["MonsterList"]["Imp"]["Boss"]);
        // The order value equals Imp's HPBase of 500.
        Assert.Equal(500, info["MonsterList"]["Imp"]["Order"].GetInt());
        Assert.Equal("STR_Bat", info["Monsters"]["3"]["Name"].ToString());
        Assert.Equal(2, info["WaveCount"].GetInt());

        // The stone range comes from the row "Stage0012", so the stage number is padded to four
        // digits for awaken rewards; the exceed rows use a plain "12".
        var twelve = AwakenDungeonUtil.MakeAwakenDungeonInfo(Player, "Fire", 12, 0);
        Assert.Equal("7 11", $"{twelve["MinAwakenStone"]} {twelve["MaxAwakenStone"]}");
        // A clone: the data row stays as it was.
        Assert.False(KVSystem.GetEntity("AwakenDungeonThemes", "Fire1")["Stage"]);
    }

    [Fact]
    public void Exceed_and_gear_stages_mark_bosses_above_500_hit_points_and_price_their_rewards()
    {
        var exceed = ExceedDungeonUtil.MakeExceedDungeonInfo(Player, 12, 1);
        // The boss comes first, ahead of the numbered monsters.
        Assert.Equal("Golem Imp Bat", string.Join(" ", exceed["MonsterList"].Select(m => m.ID)));
        Assert.True(exceed["MonsterList"]["Golem"]["Boss"]);
        // At exactly 500 hit points a monster is no boss; the limit has to be exceeded.
        Assert.False(exceed["MonsterList"]["Imp"]["Boss"]);
        Assert.Equal("Icons/Golem STR_Golem 3 5", $"{exceed["Icon"]} {exceed["MonsterBoss"]["Name"]} {exceed["MinExceedStone"]} {exceed["MaxExceedStone"]}");

        _boosts.Boosts["GearStoneBonus"] = 50;
        var gear = GearDungeonUtil.MakeGearDungeonInfo(Player, 12, 1);
        // round(10 + 11 × 2) × 1.5; the tier of stage 12 (2) × the box's 2.
        Assert.Equal(48, gear["GearStone"].GetDouble());
        // Stage 12 has 11 stages before it, and 11 / 10 + 1 in whole numbers gives tier 2.
        Assert.Equal(4, gear["DropGear"].GetInt());
        Assert.Equal(3, gear["Cost"].GetInt());
    }

    [Fact]
    public void A_type_without_theme_rows_has_no_stage_information_and_is_reported_once()
    {
        // The result without rows is an entity that converts to false, so callers can test it
        // directly.
        Assert.False(AwakenDungeonUtil.MakeAwakenDungeonInfo(Player, "Wind", 1, 0));
        Assert.False(AwakenDungeonUtil.MakeAwakenDungeonInfo(Player, "Wind", 2, 0));

        // Two different stages give one warning, so it is remembered by type and not by stage.
        Assert.Single(_game.Log.Warnings, w => w.Contains("[Wind]", StringComparison.Ordinal));
    }

    [Fact]
    public void Box_grades_below_100_percent_show_a_ratio_and_from_100_on_a_count_range()
    {
        // Both boxes list two grades. High has grade 5 at 400 percent and so describes grades 4
        // and 5.
        var low = AwakenDungeonUtil.MakeAwakenStoneInfo("Low", 1);
        var high = AwakenDungeonUtil.MakeAwakenStoneInfo("High", 1);

        // Grade 5 below 5 %: grades 3 and 4 are described.
        Assert.Equal("<SColor:G3><STR:STR_GradeFull3></SColor>: 99%", low["Desc1"].ToString());
        // The ranges fit one below and one above the whole hundreds, with a minimum of 1: 100
        // gives 1~2, 300 gives 2~4 and 400 gives 3~5.
        Assert.EndsWith(": 100% (1~2)", low["Desc2"].ToString(), StringComparison.Ordinal);
        Assert.EndsWith(": 300% (2~4)", high["Desc1"].ToString(), StringComparison.Ordinal);
        Assert.EndsWith(": 400% (3~5)", high["Desc2"].ToString(), StringComparison.Ordinal);
        Assert.Equal(3, low["Count"].GetInt());
        // The counts fit a growth by CountRate percent for each step after the first: 3 at step 1,
        // and a little over 4 at step 3, cut to 4.
        Assert.Equal(4, AwakenDungeonUtil.MakeAwakenStoneInfo("Low", 3)["Count"].GetInt());

        var gear = GearDungeonUtil.MakeGearBoxInfo("GearDungeonNormal", 2);
        // At step 2 with a CountRate of 50: 2 × 1.5 = 3 pieces, and 7 × 1.5 = 10.5 stones, shown
        // as 10.
        Assert.Equal("3 10", $"{gear["Count"]} {gear["GearStone"]}");
        // The text pattern comes from the gear box's own string, hence "x3-5" where the awaken box
        // writes "(3~5)".
        Assert.EndsWith("<STR:STR_GradeFull5></SColor>: 400% x3-5", gear["Desc2"].ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Whole-number division by 5 plus 1: 4 cleared stages stay in tier 1, 5 reach tier 2 and 12
    /// reach tier 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(12, 3)]
    public void Awaken_tiers_step_every_five_cleared_stages(int cleared, int tier) => Assert.Equal(tier, AwakenDungeonUtil.GetDungeonTier(cleared));

    [Fact]
    public void Gear_and_exceed_tiers_of_a_clear_count_and_of_a_stage_to_play_agree()
    {
        Assert.Equal(2, GearDungeonUtil.GetDungeonTier(10));
        // The argument here is the stage about to be played, which means one clear fewer: stage 10
        // stands for 9 clears and tier 1, stage 11 for 10 clears and tier 2.
        Assert.Equal(1, GearDungeonUtil.GetDungeonTierNextStage(10));
        Assert.Equal(GearDungeonUtil.GetDungeonTier(10), GearDungeonUtil.GetDungeonTierNextStage(11));
        Assert.Equal(ExceedDungeonUtil.GetDungeonTier(19), ExceedDungeonUtil.GetDungeonTierNextStage(20));
    }
}
