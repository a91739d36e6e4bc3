using Glenspire.Progression.Boosts;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using static Glenspire.Tests.Play.Stages.ClearBed;

namespace Glenspire.Tests.Play.Stages;

public sealed class StageClearTests : IDisposable
{
    private readonly ClearBed _bed;

    public StageClearTests() => _bed = new ClearBed();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void AClearWithoutSkippingHeroesRaisesTheEventAndEndsTheStage()
    {
        Player["ClearStage"] = 11;
        Playing(12);
        Clear();

        Assert.False(SkipStage.IsExist());
        var cleared = Assert.Single(ClearEvents());
        Assert.Equal(12, (int)cleared["Level"]);
        Assert.Equal(12, (int)cleared["Value"]);
        Assert.Equal(12, (int)cleared["StageName"]);
        Assert.Equal(1, (int)cleared["Session"]);
        Assert.False(Session["Stage"].IsExist());
    }

    /// <summary>
    /// The skip table: the hero that skips, the stage cleared, the borders (hard range start, best stage, last stage),
    /// the skip rate, and the skip and goal that come out.
    /// </summary>
    [Theory]
    // A Druid skip of 3 from stage 48 stops at the first stage of the hard range.
    [InlineData("Druid", 48, 50, 47, 100000, 100, 1, 50)]
    // The skip factor rounds up: 3 × 1.5 = 4.5 gives 5.
    [InlineData("Druid", 20, 1000, 19, 100000, 150, 5, 26)]
    // A won time challenge of 5 inside the hard range goes no further than the best stage + 1.
    [InlineData("FortuneTeller", 118, 100, 120, 100000, 100, 2, 121)]
    // Near the last stage the goal stays below it.
    [InlineData("Druid", 98, 1000, 97, 100, 100, 3, 99)]
    // The first clear of the hard range's first stage with a skip: never a negative skip, the next stage follows.
    [InlineData("Druid", 50, 50, 49, 100000, 100, 0, 51)]
    // The last stage itself: the border would give −1.
    [InlineData("Druid", 99, 50, 120, 100, 100, 0, 99)]
    public void SkipsFollowTheirBorders(string hero, int level, int hardStart, int best, int maxStage, double skipRate, double skip, double goal)
    {
        using var bed = new ClearBed(ClearBed.Values.Replace("\"HardModeStartStage\": 1000", $"\"HardModeStartStage\": {hardStart}")
            .Replace("\"MaxStage\": 100000", $"\"MaxStage\": {maxStage}"));
        Player["ClearStage"] = level - 1;
        Player["MaxClearStage"] = best;
        if (level > hardStart)
            Session["HardMode"]["Stage"] = level;
        if (skipRate != 100)
            Session["GlobalBuffs"]["StageSkipRate"]["Rune"] = Json($$"""{ "Bonus": {{skipRate}}, "Active": "True" }""");
        if (hero == "Druid")
            SkipHero("Druid", """{ "StageSkipStart": "True", "StageSkipValue": 3, "UnitBind": "Druid" }""");
        else
        {
            SkipHero("FortuneTeller", """{ "StageSkipValue": 5, "UnitBind": "FortuneTeller" }""");
            Session["TimeChallenge"]["Success"] = true;
        }
        Playing(level);
        Clear();

        Assert.Equal(skip, SkipStage["Skip"].GetDouble());
        Assert.Equal(goal, SkipStage["GoalStage"].GetDouble());
        Assert.Equal("SKIP", SkipStage[hero]["ActionTag"].ToString());
        Assert.Equal(level, (int)Assert.Single(ClearEvents())["Level"]);
        Assert.False(Session["Stage"].IsExist());
        if (hero == "Druid")
            Assert.False(Session["StageSkipUnits"]["Druid"]["StageSkipStart"].IsExist());
    }

    [Fact]
    public void TheHardRangeFaultCaseAnnouncesTheClearAndTheBonusWindowGoesOn()
    {
        using var bed = new ClearBed(ClearBed.Values.Replace("\"HardModeStartStage\": 1000", "\"HardModeStartStage\": 50"));
        Player["ClearStage"] = 49;
        Player["MaxClearStage"] = 49;
        SkipHero("Druid", """{ "StageSkipStart": "True", "StageSkipValue": 3 }""");
        Playing(50);
        Clear();

        var cleared = Assert.Single(ClearEvents());
        Assert.False(Session["Stage"].IsExist());
        KVGame.Command("ShowStageBonusWindow", cleared);
        Assert.Equal(50, (int)Player["ClearStage"]);
        Assert.Equal(51, (int)Session["PlayMode"]["Ready"]["Stage"]);
    }

    [Fact]
    public void AWonStageWithinTheClearStageStillEndsAndTheFrontierFollows()
    {
        using var log = new Testing.LogCapture();
        Player["ClearStage"] = 30;
        // A won time challenge that skips nothing: its stage carries the level already cleared.
        SkipHero("FortuneTeller", """{ "StageSkipValue": 0 }""");
        Session["TimeChallenge"]["Success"] = true;
        Playing(30);
        Clear();

        Assert.Empty(ClearEvents());
        Assert.False(Session["Stage"].IsExist());
        Assert.Equal(31, (int)Session["PlayMode"]["Ready"]["Stage"]);
        Assert.Contains(log.Messages, m => m.Level == "Warn" && m.Format.Contains("was won but lies within", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(100, 101, true)]
    public void AnElfSkipsOnlyOnceItsChargeIsPastItsGauge(int max, int charge, bool skips)
    {
        Player["ClearStage"] = 9;
        // A charge value of 1 draws a gain of 0, so the charge stays as given.
        var elf = SkipHero("Elf", $$"""{ "StageSkipChargeValue": 1, "MaxActiveACharge": {{max}}, "CurrentActiveACharge": {{charge}}, "CurrentSkippedStages": 4 }""");
        Playing(10);
        Clear();

        Assert.Equal(skips, SkipStage["Elf"].IsExist());
        // With no most-stages value the Elf still skips one stage.
        Assert.Equal(skips ? 1 : 0, SkipStage["Skip"].GetDouble());
        Assert.Equal(skips ? 0 : charge, Session["StageSkipUnits"]["Elf"]["CurrentActiveACharge"].GetDouble());
        Assert.Equal(skips ? 5 : 4, Session["StageSkipUnits"]["Elf"]["CurrentSkippedStages"].GetDouble());
    }

    [Fact]
    public void ADruidSkipCountsTheElfsMarblesOnlyWhenTheElfCountsEverySkip()
    {
        Player["ClearStage"] = 9;
        SkipHero("Druid", """{ "StageSkipStart": "True", "StageSkipValue": 2 }""");
        SkipHero("Elf", """{ "StageSkipChargeValue": 1, "MaxActiveACharge": 100, "CurrentSkippedStages": 1, "AllowAllStageSkipMarble": "True" }""");
        Playing(10);
        Clear();

        Assert.Equal(2, SkipStage["Skip"].GetDouble());
        Assert.Equal(3, Session["StageSkipUnits"]["Elf"]["CurrentSkippedStages"].GetDouble());
        Assert.False(SkipStage["Elf"].IsExist());
    }

    [Fact]
    public void AFullBossChargeStartsTheTimeChallengeWhichThenShowsWithoutSkipping()
    {
        Player["ClearStage"] = 14;
        Player["Modes"]["NormalGame"]["FortuneTeller"] = 80;
        SkipHero("FortuneTeller", """{ "BossStageSkipChargeValue": 30, "MaxActiveACharge": 100, "CurrentActiveACharge": 80, "UnitBind": "Teller" }""");
        Playing(15, boss: true);
        Clear();

        Assert.True(Session["TimeChallenge"]["Start"]);
        Assert.Equal(15, (int)Session["TimeChallenge"]["OldStage"]);
        Assert.Equal(0, Session["StageSkipUnits"]["FortuneTeller"]["CurrentActiveACharge"].GetDouble());
        Assert.Equal(0, Player["Modes"]["NormalGame"]["FortuneTeller"].GetDouble());
        Assert.True(SkipStage["FortuneTeller"]["Start"]);
        Assert.Equal("ATTACK", SkipStage["FortuneTeller"]["ActionTag"].ToString());
        Assert.Equal("Teller", SkipStage["FortuneTeller"]["UnitBind"].ToString());
        Assert.Equal(0, SkipStage["Skip"].GetDouble());
    }

    [Fact]
    public void InTheHardRangeAboveTheBestStageTheChargeFillsButNoChallengeStarts()
    {
        using var bed = new ClearBed(ClearBed.Values.Replace("\"HardModeStartStage\": 1000", "\"HardModeStartStage\": 50"));
        Player["ClearStage"] = 59;
        Player["MaxClearStage"] = 59;
        Session["HardMode"]["Stage"] = 60;
        SkipHero("FortuneTeller", """{ "BossStageSkipChargeValue": 30, "MaxActiveACharge": 100, "CurrentActiveACharge": 80 }""");
        SkipHero("Druid", """{ "StageSkipStart": "True", "StageSkipValue": 3 }""");
        Playing(60, boss: true);
        Clear();

        Assert.False(Session["TimeChallenge"].IsExist());
        Assert.Equal(110, Session["StageSkipUnits"]["FortuneTeller"]["CurrentActiveACharge"].GetDouble());
        // Skips do not run above the best stage in hard mode.
        Assert.False(SkipStage.IsExist());
        Assert.True(Session["StageSkipUnits"]["Druid"]["StageSkipStart"]);
    }

    [Fact]
    public void AStageBoostComesWithItsSkipAndEndsWhenItsClearsAreCounted()
    {
        Player["ClearStage"] = 9;
        SkipHero("Elf", """
            {
              "Handle": 7, "StageSkipChargeValue": 1, "MaxActiveACharge": 100, "CurrentActiveACharge": 101, "GoldSkill": 35,
              "Abilities": {
                "Elf05": { "Learned": "True", "StageGlobalBuff": "GoldBonus", "StageGlobalBuffStat": "GoldSkill", "GoldSkill": 20, "StageDurationValue": 1, "Name": "STR_Elf05", "Icon": "Elf05" },
                "Elf06": { "StageGlobalBuff": "GoldBonus", "StageGlobalBuffStat": "GoldSkill", "StageDurationValue": 3 }
              },
              "AwakenAbilities": { "Elf07": { "StageGlobalBuff": "ATKBonus", "StageGlobalBuffStat": "GoldSkill", "StageDurationValue": 1 } }
            }
            """);
        Playing(10);
        Clear();

        var copied = Session["StageGlobalBuffs"];
        Assert.Equal(["Elf05"], copied.Select(c => c.ID!).ToList());
        // The hero's own current value wins over the ability's number.
        Assert.Equal(35, copied["Elf05"]["GoldSkill"].GetDouble());
        Assert.Equal(7, (int)copied["Elf05"]["SkipHeroHandle"]);
        var boost = GlobalBuffManager.GetBuffs("GoldBonus")["Elf05"];
        Assert.Equal(35, boost["Bonus"].GetDouble());
        Assert.Equal("Hero", boost["ContentType"].ToString());
        Assert.Equal("UseStageBuff", boost["CheckActive"].ToString());
        Assert.Equal("STR_Elf05", boost["ShortDesc"].ToString());
        // It counts only while the boost manager's flag for stage boosts is on.
        Assert.Equal(0, GlobalBuffManager.GetSumBonus("GoldBonus").GetDouble());
        Session["GlobalBuffActive"]["UseStageBuff"] = true;
        GlobalBuffManager.UpdateStatic();
        Assert.Equal(35, GlobalBuffManager.GetSumBonus("GoldBonus").GetDouble());

        Session["StageSkipUnits"] = false;
        Player["ClearStage"] = 11;
        Playing(12);
        Clear();

        Assert.False(Session["StageGlobalBuffs"]["Elf05"].IsExist());
        // An ended boost counts until the boost manager's next update drops it.
        Assert.True(GlobalBuffManager.GetBuffs("GoldBonus")["Elf05"]["End"]);
        _bed.Game.Step(30);
        _bed.Game.MakeCurrent();
        Assert.False(GlobalBuffManager.GetBuffs("GoldBonus")["Elf05"].IsExist());
        Assert.Equal(0, GlobalBuffManager.GetSumBonus("GoldBonus").GetDouble());
    }

    [Fact]
    public void TheFortuneTellersAwakenAbilitiesNeedNotBeLearned()
    {
        Player["ClearStage"] = 9;
        SkipHero("FortuneTeller", """
            {
              "StageSkipValue": 2,
              "Abilities": { "Teller04": { "StageGlobalBuff": "GoldBonus", "StageGlobalBuffStat": "Gold", "Gold": 5, "StageDurationValue": 2 } },
              "AwakenAbilities": { "Teller09": { "StageGlobalBuff": "GoldBonus", "StageGlobalBuffStat": "Gold", "Gold": 9, "StageDurationValue": 2 } }
            }
            """);
        Session["TimeChallenge"]["Success"] = true;
        Playing(10);
        Clear();

        Assert.Equal(["Teller09"], Session["StageGlobalBuffs"].Select(c => c.ID!).ToList());
        Assert.Equal(9, GlobalBuffManager.GetBuffs("GoldBonus")["Teller09"]["Bonus"].GetDouble());
    }

    [Fact]
    public void TheMinerChargesUnlessItsAttackCharges()
    {
        Player["ClearStage"] = 9;
        Session["MakeGoodsUnits"]["Miner"] = Json("""{ "StageClearChargeBonus": 10, "StageClearChargeBonusRate": 150, "CurrentActiveACharge": 2 }""");
        Playing(10);
        Clear();
        Assert.Equal(17, Session["MakeGoodsUnits"]["Miner"]["CurrentActiveACharge"].GetDouble());

        Session["MakeGoodsUnits"]["Miner"]["AttackChargeBonus"] = true;
        Playing(11);
        Player["ClearStage"] = 10;
        Clear();
        Assert.Equal(17, Session["MakeGoodsUnits"]["Miner"]["CurrentActiveACharge"].GetDouble());
    }
}
