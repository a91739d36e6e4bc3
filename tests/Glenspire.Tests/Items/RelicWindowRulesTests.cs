/*
 * Drives the relic window, the daily relic popup, the upgrade popup and the relic dig through the
 * state they share. A test writes into the static Player and Session entities, runs a command by
 * name or hands a JSON reply to an OnReceive handler, then reads the views that this leaves in
 * Session. Expected numbers depend on the data of the ExpeditionBed as well as on the values a
 * test sets. xUnit creates the class anew for every case, so each one starts with its own bed, and
 * Dispose ends it before the next case of this class.
 */
using Glenspire.Entity;
using Glenspire.Framework.Time;
using Glenspire.Items.Expeditions;
using Glenspire.Items.Relics;
using Glenspire.Items.Relics.Window;
using static Glenspire.Tests.Items.ExpeditionBed;

namespace Glenspire.Tests.Items;

/// <summary>
/// The relic window's rules on the client, with a fixed clock: the teaser below the stage, the candidate cards (an
/// unhired hero's relic at level-1 values, an owned one at its level), the capped reroll price, the daily relic amount
/// with and without a hot time, the upgrade popup's close at the top level, the
/// relic expedition's icons, order and confirmation, and replies that leave out a balance.
/// </summary>
public sealed class RelicWindowRulesTests : IDisposable
{
    private readonly ExpeditionBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Looked up again on every access, so assertions after a command or a reply read the current
    /// window and not an entity held from before.
    /// </summary>
    private static KVEntity Window => Session["RelicsInfo"];

    private static double Now => KVDateTimeUtil.ToKVDate(Glenspire.Framework.Boot.KVSystem.Now);

    [Fact]
    public void BelowTheRelicStageOnlyTheTeaserShows()
    {
        // One stage short is enough to keep the window shut: no RelicsInfo entity is built, and an
        // absent entity reads as false.
        Player["MaxClearStage"] = 9;

        Run("RelicsInfoOn");

        Assert.False(Window);
        Assert.Equal("STR_RelicTeaser", Session["Teasers"]["Teaser"]["Desc"].ToString());
    }

    [Fact]
    public void CandidatesShowTheirValuesAtTheOwnedLevelOrLevelOneAndAnUnhiredHerosRelicCannotBeTaken()
    {
        // R1 is owned at level 4 and R2 is left without a level, so the two cards cover both ways
        // of choosing the level to show.
        Player["Relics"]["R1"]["Level"] = 4;
        Player["RelicStore"] = Json("""{ "RelicGacha": { "R1": { "Slot": 0 }, "R2": { "Slot": 1 } }, "RefreshCount": 2 }""");

        Run("RelicsInfoOn");

        var cards = Window["Identify"]["RelicGacha"]["Relics"];
        Assert.Equal("Identify", Window["Tab"].ToString());
        // The amount appears twice on a stat row, under Value and under the name of the stat it
        // raises, and both must agree.
        Assert.Equal("30 30", $"{cards["R1"]["Stats"]["P"]["Value"]} {cards["R1"]["Stats"]["P"]["ATKBonus"]}");
        Assert.False(cards["R1"]["CantAcquire"]);
        Assert.Equal("Sprites/H1", cards["R1"]["HeroIcon"].ToString());
        Assert.Equal("3", cards["R1"]["Traits"]["T"]["Value"].ToString());
        // R2 falls back to its level-1 value of 15, and CantAcquire is set because its hero is not
        // hired. R1 above, with a hired hero, leaves the flag unset.
        Assert.Equal("15 True", $"{cards["R2"]["Stats"]["P"]["Value"]} {cards["R2"]["CantAcquire"]}");
        Assert.Equal("Sprites/H9_Basic", cards["R2"]["HeroIcon"].ToString());
        // (1 + 2) × 50 = 150, capped at 120.
        Assert.Equal(120, Window["Identify"]["RelicGacha"]["RefreshCost"].GetInt());
        Assert.Equal("Identify Coin_RelicBoxIdle", $"{Window["Identify"]["RelicStore"]["ItemID"]} {Window["Identify"]["RelicStore"]["UnitBind"]}");
    }

    [Fact]
    public void ARerollWithTooFewGemsOpensNoConfirmationAndANewIdentificationStartsTheCountAgain()
    {
        Player["RelicStore"] = Json("""{ "RelicGacha": { "R1": { "Slot": 0 } }, "RefreshCount": 2 }""");
        Run("RelicsInfoOn");
        // With RefreshCount 2 the price is capped at 120, so 119 gems is the largest balance that
        // must still be refused.
        Player["Gem"] = 119;

        Run("RelicGachaRefresh", Window["Identify"]["RelicGacha"]);

        Assert.False(Session["StoreBuy"]);
        Assert.True(Session["RequireGem"]);

        // The reply carries no RefreshCount, so the handler has to put the count back to 0. The
        // next price is then (1 + 0) × 50 = 50, and R2 replaces R1 as the only candidate.
        RelicWindowCommands.OnReceiveRelicStoreBuyIdentify(Json("""{ "RelicStone": 0, "RelicGacha": { "R2": { "Slot": 0 } } }"""));
        Assert.Equal("0 0 50", $"{Player["RelicStore"]["RefreshCount"]} {Player["RelicStone"]} {Window["Identify"]["RelicGacha"]["RefreshCost"]}");
        Assert.Equal("R2", Keys(Window["Identify"]["RelicGacha"]["Relics"]));
    }

    /// <summary>
    /// The final amount is base × (1 + bonus) × rate: 100 × 1.5 × 80% = 120 for a stored rate of
    /// 80. Without a stored rate 100 is used, and the hot time lifts that to 200, giving 300. A
    /// stored 0 is a real value and not a missing one: it stays 0 even during a hot time.
    /// </summary>
    [Theory]
    [InlineData(false, null, 100, 150)]
    [InlineData(true, null, 200, 300)]
    [InlineData(false, 80, 80, 120)]
    [InlineData(false, 0, 0, 0)]
    [InlineData(true, 0, 0, 0)]
    public void TheDailyStoneIsTheBaseWithItsBonusTimesTheRateAndAHotTimeRaisesTheRate(bool hotTime, int? stored, int rate, int final)
    {
        Player["DailyRelic"]["DailyRelicBonus"] = 50;
        // The rate is written only when the case has one, because a missing rate and a rate of 0
        // lead to different results.
        if (stored is { } storedRate)
            Player["DailyRelic"]["DailyRelicRate"] = storedRate;
        // The start and end lie on either side of the fixed clock, so the hot time is running when
        // the popup is built.
        if (hotTime)
            Session["HotTimeBuffs"] = Json($$"""{ "0": { "Type": "RelicStoneRate", "Bonus": 200, "StartTime": {{Now - 1}}, "EndTime": {{Now + 1}} } }""");

        Run("DailyRelicOn");

        var popup = Session["DailyRelic"];
        Assert.Equal($"100 {rate} {final} 50", $"{popup["Base"]} {popup["Rate"]} {popup["Final"]} {popup["RelicStone2XCost"]}");
        Assert.False(popup["RelicStoneDaily2XToken"]);
    }

    [Fact]
    public void ADoubledClaimWithTooFewGemsSendsNothingAndAReplyWithoutABalanceKeepsIt()
    {
        // The doubled claim costs 50 gems, as the popup test above shows, so 10 gems raise
        // RequireGem and no result popup appears.
        Player["Gem"] = 10;
        Run("DailyRelicOn");
        Run("RequestDailyRelicReward2X");
        Assert.True(Session["RequireGem"]);
        Assert.False(Session["DailyRelicResult"]);

        Player["RelicStone"] = 40;
        Player["RelicStoneDaily2XToken"] = 2;
        // The handler is called directly with a reply that has no Gem field. RelicStone and the
        // token count are taken over as new balances (40 becomes 140, 2 becomes 0), while Gem
        // keeps its 10.
        RelicUpgradeCommands.OnReceiveDailyRelicReward(Json("""{ "Value": 100, "RelicStone": 140, "RelicStoneDaily2XToken": 0 }"""));

        Assert.Equal("10 140 0", $"{Player["Gem"]} {Player["RelicStone"]} {Player["RelicStoneDaily2XToken"]}");
        Assert.Equal("True 100", $"{Session["DailyRelicResult"]["On"]} {Session["DailyRelicResult"]["Value"]}");
        Assert.False(Session["DailyRelic"]["On"]);

        // The reroll reply leaves out Gem too, and a missing balance must not be read as zero.
        RelicWindowCommands.OnReceiveRelicGachaRefresh(Json("""{ "RelicGacha": { "R1": { "Slot": 0 } }, "RefreshCount": 1 }"""));
        Assert.Equal(10, Player["Gem"].GetInt());
    }

    /// <summary>
    /// Level 5 is the top level, so the popup closes there; level 3 with 2 experience leaves it
    /// open.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(3, 2, true)]
    public void TheUpgradePopupClosesOnceItsRelicIsCompleteOrCannotBeUpgraded(int level, int exp, bool open)
    {
        Player["Relics"]["R1"]["Level"] = 2;
        Player["Relics"]["R1"]["Exp"] = 4;
        Player["RelicStone"] = 100;
        // Runs after the level, experience and stones are set, so the relic views are up to date
        // before the popup opens on them.
        RelicManager.UpdateRelics();
        Run("RelicUpgradeOn", Json("""{ "RelicID": "R1" }"""));

        // RelicStone 80 is the balance after the upgrade and replaces the 100; it is not an amount
        // to subtract.
        RelicUpgradeCommands.OnReceiveRelicsUpgrade(Json($$"""{ "RelicID": "R1", "RelicLevel": {{level}}, "RelicExp": {{exp}}, "RelicStone": 80 }"""));

        Assert.Equal(open, (bool)Session["RelicUpgradeInfo"]);
        Assert.Equal($"{level} 80", $"{Player["Relics"]["R1"]["Level"]} {Player["RelicStone"]}");
    }

    [Fact]
    public void TheRelicDigShowsEveryPartyIconInOneListAndItsStageSortsExpeditionHeroesLast()
    {
        // The dig's EndTime equals the fixed clock, which pins the boundary: a dig ending exactly
        // now already counts as Clear.
        Session["RelicsInfo"]["RelicFellowship"] = Json("""{ "Target": "Ruins", "MaxHeroCount": 5 }""");
        Session["RelicFellowships"] = Json($$"""{ "Area": { "Ruins": { "EndTime": {{Now}}, "RelicFellowships": { "1": "H1", "2": "H2", "3": "H3", "4": "H4", "5": "H5" } } } }""");

        Run("UpdateRelicFellowshipInfo");

        var row = Session["RelicsInfo"]["RelicFellowship"];
        Assert.Equal("H1 H2 H3 H4 H5", Keys(row["Heroes"]));
        // Five heroes would be enough to fill a second row, but the keys stay together in Heroes
        // and HeroesUpper stays empty.
        Assert.False(row["HeroesUpper"]);
        Assert.True(row["Clear"]);

        Session["Fellowships"]["Area"]["A4"]["Fellowships"]["H2"] = "H2";
        // Read before the stage opens, so the comparison below still holds the hero's own order
        // even if opening the stage changed the view.
        double order = Session["HeroesView"]["H2"]["Order"].GetDouble();
        Run("RelicFellowshipStageOn", row);
        var heroes = Session[RelicFellowshipCommands.StageKey]["Heroes"];
        // H2 is out on the ordinary expedition in A4, and 999 is added to its order to sort it
        // behind the free heroes. H1 is only in the relic dig, so its order is unchanged and it
        // gets no RelicFellowship mark.
        Assert.Equal(order + 999, heroes["H2"]["Order"].GetDouble());
        Assert.Equal(Session["HeroesView"]["H1"]["Order"].GetDouble(), heroes["H1"]["Order"].GetDouble());
        Assert.False(heroes["H1"]["RelicFellowship"]);
        Assert.False(heroes["Tap"]);
    }

    [Fact]
    public void ARelicSendOfDeployedHeroesNamesAnAwakenedOneByItsAwakenedNameAndWaitsOnAnUncollectedDig()
    {
        // H1 and H3 stand in the holdings of the active preset, which is what makes the send ask
        // about deployed heroes.
        Player["Modes"]["NormalGame"]["SubMode"] = "Preset1";
        Player["Modes"]["NormalGame"]["Preset1"]["Holdings"]["1"] = "H1";
        Player["Modes"]["NormalGame"]["Preset1"]["Holdings"]["2"] = "H3";
        Session["HeroesView"]["H3"]["Awaken"] = true;
        Session["HeroesView"]["H3"]["AwakenName"] = "STR_Hero_H3_Awaken";
        Run("RelicFellowshipStageOn", Json("""{ "Target": "Ruins", "MaxHeroCount": 2 }"""));
        var stage = Session[RelicFellowshipCommands.StageKey];
        Run("SelectRelicFellowshipHero", stage["Heroes"]["H1"]);
        Run("SelectRelicFellowshipHero", stage["Heroes"]["H3"]);

        // The command fills Deployed with the joined names for the confirmation. H3 has Awaken
        // set, so its AwakenName is used in place of its usual name.
        Run("SendRelicFellowship");
        Assert.Equal("<STR:STR_Hero_H1>, <STR:STR_Hero_H3_Awaken>", stage["Deployed"]["Heroes"].ToString());

        // Clears the first confirmation, so that the last assertion can only see one opened by the
        // second send.
        stage["Deployed"] = false;
        // The server's relic block holds a finished dig not yet collected: the send waits silently.
        Session["RelicFellowships"]["Area"]["Ruins"]["EndTime"] = Now - 0.1;
        Run("SendRelicFellowship");
        Assert.False(stage["Deployed"]);
    }

    [Fact]
    public void TheDigsRewardMarksTheRelicStonesBonusAppliesEveryEntryAtOnceAndOpensTheRewardPopup()
    {
        // Both rewards arrive in one reply and are credited together. The bonus flags sit beside
        // the rewards, and the handler has to attach them to the RelicStone entry.
        RelicFellowshipCommands.OnReceiveRelicFellowshipReward(Json("""
            { "RelicFellowships": {}, "RelicStoneBonus": { "HotTime": "True", "Item": "True" },
              "Rewards": { "RelicStone": { "Type": "Coin", "RewardDetail": "RelicStone", "Value": 60 }, "Gem": { "Type": "Coin", "RewardDetail": "Gem", "Value": 10 } } }
            """));

        var purchase = Session["Purchase"];
        Assert.Equal("60 10", $"{Player["RelicStone"]} {Player["Gem"]}");
        Assert.Equal(FellowshipResultCommands.HotTimeIcon, purchase["Rewards"]["RelicStone"]["Bonus"]["HotTime"]["Icon"].ToString());
        // The Item flag is true in the reply as well, yet only the hot time gets an icon.
        Assert.False(purchase["Rewards"]["RelicStone"]["Bonus"]["Item"]["Icon"]);
        Assert.Equal("STR_RelicFellowship_Clear 2 True", $"{purchase["Title"]} {purchase["RewardCount"]} {purchase["On"]}");
    }
}
