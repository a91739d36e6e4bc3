/*
 * Follows a prestige from its price and medal estimate to the applied reset and the result window.
 * Commands and replies go through the game of a ClearBed, and Player and Session come from its
 * static members. A prestige needs two events, the server's reply and the end of the screen fade,
 * which meet through Session["ReadyPrestige"]; whichever comes second applies the reset.
 * PrestigeFade marks a fade under way, and PrestigeFadeGuard ends one that the screen does not.
 * The first tests check the formulas by themselves, the later ones the window, the handshake and
 * the state left behind.
 */
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Rules;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Framework;
using Glenspire.Tests.Play.Stages;
using static Glenspire.Tests.Play.Stages.ClearBed;

namespace Glenspire.Tests.Play.Rules;

public sealed class PrestigeTests : IDisposable
{
    /// <summary>
    /// Extends the bed's values as JSON text, hence the leading comma. The tests' expected numbers
    /// are worked out from these.
    /// </summary>
    private const string Values = ClearBed.Values + """
        , "PrestigeStage": 20, "ClanPointMinStage": 50, "PrestigeStageOffset": 10, "PrestigeStageRate": 1,
        "PrestigeStagePow": 1.5, "PrestigeRatio": 1, "PrestigeCostAdd": 50, "PrestigeCostAddCost": 10,
        "PrestigeCostBaseCost": 50, "PrestigeCostAddMax": 300, "TutorialStage": 10
        """;

    /// <summary>
    /// Each reset rule has a row with "ResetOnPrestige" and one without, to show both outcomes. A
    /// token's "RewardDetail" is the key under which the player stores it in "UpgradeToken".
    /// </summary>
    private const string Rows = """
        "PrestigeStageBonus": { "Early": { "Stage": 5, "Rate": 2 }, "Late": { "Stage": 100, "Rate": 1.5 } },
        "UpgradeStore": { "GoldUp": { "ResetOnPrestige": "True" }, "MedalUp": {} },
        "Tokens": { "T1": { "Type": "Upgrade", "ResetOnPrestige": "True", "RewardDetail": "SpeedToken" }, "T2": { "Type": "Upgrade", "RewardDetail": "KeepToken" } },
        "Traits": { "MedalTrait": { "Name": "STR_MedalTrait", "Icon": "Trait/Medal" } },
        "CustomItems": { "MedalBonus2X": { "Name": "STR_Medal2X", "Icon": "Items/Medal2X" } },
        "ClanExp": { "1": { "RequireStage": 10, "Point": 5 }, "2": { "RequireStage": 30, "Point": 7 }, "3": { "RequireStage": 90, "Point": 100 } }
        """;

    private readonly ClearBed _bed = new(Values, Rows);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Read from the session at each use, so it shows the window as it is after the latest command.
    /// </summary>
    private static KVEntity Window => Session["AddOn"]["Prestige"];

    /// <summary>
    /// The server's answer. Gem is the new balance, not a change to it; Medal is the amount won,
    /// and StartStage is the clear stage of the next run.
    /// </summary>
    private static KVEntity Reply(int startStage = 0, double medal = 120, double gem = 40) =>
        Json($$"""{ "Gem": {{gem}}, "Medal": {{medal}}, "StartStage": {{startStage}}, "ClanPoint": 3 }""");

    private static PZGame GameObject => (PZGame)KVGame.instance!;

    /// <summary>
    /// The stages past the offset of 10 are raised to 1.5, then multiplied by each bonus row whose
    /// stage is reached. Stage 35 gives 25^1.5 = 125, doubled to 250; stage 110 gives 100^1.5 =
    /// 1000, times 2 and 1.5 = 3000. Stage 5 lies below the offset and gives 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(10, 0)]
    [InlineData(35, 250)]
    [InlineData(110, 3000)]
    public void MedalsBeforeBonusesGrowWithTheClearStageAndItsBonuses(int clearStage, double medals)
    {
        Player["ClearStage"] = clearStage;
        Assert.Equal(medals, NormalGameUtil.GetMedalPrestigeOrigin(Player).GetDouble(), 6);
    }

    [Fact]
    public void TheTotalRateMultipliesTheBoostsTheRaidersMarksAndTheItemBuffs()
    {
        Session["GlobalBoost"]["MedalBonus"] = 50;
        Session["GlobalBoost"]["MedalRate"] = 200;
        Session["GlobalBoost"]["RaiderMarkMedalRateValue"] = 10;
        Player["ItemBuffs"]["MedalBonus2X"]["EndTime"] = KVDateTimeUtil.ToKVDate(Glenspire.Framework.Boot.KVSystem.Now.AddHours(1));
        Player["ItemBuffs"]["MedalBonus150"]["EndTime"] = KVDateTimeUtil.ToKVDate(Glenspire.Framework.Boot.KVSystem.Now.AddHours(-1));
        // The parts multiply: 1.5 from the bonus of 50, 2 from the rate of 200, 1.3 from three
        // marks at 10 each, and 2 from the running item buff, so 7.8 or 780 percent. The buff that
        // ended an hour ago adds nothing.
        Assert.Equal(780, NormalGameUtil.GetMedalTotalRate(Player, 3), 6);

        Player["ClearStage"] = 35;
        Assert.Equal(250 * 7.8, NormalGameUtil.GetMedalPrestige(Player, 3), 6);
        // The expired buff left the save.
        Assert.False(Player["ItemBuffs"]["MedalBonus150"].IsExist());
    }

    /// <summary>
    /// The price starts at 50 and rises by 10 for each full 50 stages: stage 120 has two of them,
    /// so 50 + 20 = 70. Stage 5000 would come to 1050 and is held to 300.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(120, 70)]
    [InlineData(5000, 300)]
    public void TheDoubledPrestigeCostsMoreGemsForMoreStagesUpToItsCap(int clearStage, int gems)
    {
        Player["ClearStage"] = clearStage;
        Assert.Equal(gems, NormalGameUtil.GetMedalPrestige2XCost(Player));
    }

    [Fact]
    public void BelowThePrestigeStageTheButtonShowsTheTeaser()
    {
        // One stage short of the PrestigeStage of 20.
        Player["MaxClearStage"] = 19;
        KVGame.Command("OnPrestigeButton", KVEntity.Empty);
        Assert.False(Window.IsExist());
        Assert.Equal("STR_PrestigeTeaser", Session["Teasers"]["Teaser"]["Desc"].ToString());
    }

    [Fact]
    public void TheWindowShowsTheEstimateItsBreakdownAndTheDoubledPrice()
    {
        Player["MaxClearStage"] = 60;
        Player["ClearStage"] = 35;
        Player["Session"] = 3;
        Player["ItemBuffs"]["MedalBonus2X"]["EndTime"] = KVDateTimeUtil.ToKVDate(Glenspire.Framework.Boot.KVSystem.Now.AddHours(1));
        // The trait's 20 and the Knight's 30 must reach the breakdown. The "Leader" buff of 99
        // must not, neither as a row nor in the total of 150.
        GlobalBuff().AddBuff("MedalTrait", "Trait", Json("""{ "Type": "MedalBonus", "Bonus": 20 }"""));
        GlobalBuff().AddBuff("Leader", "Leader", Json("""{ "Type": "MedalBonus", "Bonus": 99 }"""));
        Session["HeroesView"]["Knight"] = Json("""{ "Name": "STR_Knight", "Icon": "Heroes/Knight", "MedalBonus": 30 }""");
        KVGame.Command("OnPrestigeButton", KVEntity.Empty);

        var detail = Window["MedalDetail"];
        Assert.Equal(250, detail["MedalOrigin"].GetDouble(), 6);
        // The rows keep their own order, trait before hero, while their running results are summed
        // by size.
        Assert.Equal(["MedalTrait", "Knight"], detail["BonusList"].Select(r => r.ID!).ToList());
        Assert.Equal("STR_MedalTrait", detail["BonusList"]["MedalTrait"]["Name"].ToString());
        // Summed largest first: the Knight's 30, then the trait's 20.
        Assert.Equal(130, detail["BonusList"]["Knight"]["Result"].GetDouble());
        Assert.Equal(150, detail["BonusList"]["MedalTrait"]["Result"].GetDouble());
        Assert.Equal(150, detail["MedalBonus"].GetDouble());
        Assert.Equal("STR_Medal2X", detail["RateList"]["MedalBonus2X"]["Name"].ToString());
        // The summed bonus of 150 percent times the item buff's 2 makes 300, so 250 medals become
        // 750, and 1500 when doubled. Stage 35 holds no full 50 stages, so the doubled price stays
        // at 50.
        Assert.Equal(300, detail["MedalRate"].GetDouble(), 6);
        Assert.Equal(750, Window["Medal"].GetDouble(), 6);
        Assert.Equal(1500, Window["Medal2X"].GetDouble(), 6);
        Assert.Equal(50, Window["Medal2XCost"].GetDouble());
        Assert.Equal(35, (int)Window["ClearStage"]);
        Assert.True(Window["CanClan"]);
        // The clear stage of 35 is under the ClanPointMinStage of 50, yet the points are shown:
        // the ClanExp rows for stages 10 and 30 are reached, 5 + 7 = 12.
        Assert.Equal("Stage", Window["CantClanPoint"].ToString());
        Assert.True(Window["CanShowClanPoint"]);
        Assert.Equal(12, Window["ClanPoint"].GetDouble());
        Assert.False(Window["FreePrestige2X"].IsExist());

        // While the package runs, the doubled prestige is free. The command is sent again so that
        // the window is built anew with it.
        Player["InAppStore"]["PrestigeDoublePackage"]["EndTime"] = KVDateTimeUtil.ToKVDate(Glenspire.Framework.Boot.KVSystem.Now.AddDays(1));
        KVGame.Command("OnPrestigeButton", KVEntity.Empty);
        Assert.True(Window["FreePrestige2X"]);
        Assert.Equal(0, Window["Medal2XCost"].GetDouble());
    }

    private static Glenspire.Battle.Stats.GlobalBuff GlobalBuff() => Glenspire.Battle.Stats.GlobalBuff.Current;

    /// <summary>
    /// At stage 60 the doubled price is 50 + 10 = 60 gems against the 10 held. The shortage must
    /// stop the command before a fade starts, so the player can still choose the plain prestige in
    /// the open window.
    /// </summary>
    [Fact]
    public void ADoubledPrestigeWithTooFewGemsShowsTheShortageAndKeepsTheWindow()
    {
        Player["MaxClearStage"] = 60;
        Player["ClearStage"] = 60;
        Player["Gem"] = 10;
        KVGame.Command("OnPrestigeButton", KVEntity.Empty);
        KVGame.Command("PrestigeGame2X", KVEntity.Empty);
        Assert.True(Session["RequireGem"]);
        Assert.True(Window.IsExist());
        Assert.False(Session["PrestigeFade"].IsExist());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheReplyAndTheFadeMeetInEitherOrderAndApplyOnce(bool replyFirst)
    {
        Player["Session"] = 1;
        Player["ClearStage"] = 80;
        Player["MaxClearStage"] = 80;
        Player["Gold"] = 5000;
        Player["Gem"] = 90;
        // One hero far up, one still locked at level 0 and one at a low level, to tell a reset to
        // 1 from a reset that would unlock.
        Player["Heroes"] = Json("""{ "Knight": { "Level": 40 }, "Witch": { "Level": 0 }, "Monk": { "Level": 3 } }""");
        Player["Modes"]["NormalGame"]["Raider"] = 4;
        // A pending update from the run that ends; it must be gone after the reset.
        Session["UpdatePlayer"]["ClearStage"] = 75;
        Session["PrestigeFade"] = true;
        using var log = new LogCapture();

        if (replyFirst)
        {
            PrestigeCommands.Of(GameRuntime.Current).OnPrestige(Reply());
            // The reply alone changes nothing: the old stage stays until the screen is covered.
            Assert.Equal(80, (int)Player["ClearStage"]);
            Assert.False(Session["ReadyPrestige"].IsValue);
            KVGame.Command("OnEndPrestigeFade", KVEntity.Empty);
        }
        else
        {
            KVGame.Command("OnEndPrestigeFade", KVEntity.Empty);
            // With no reply yet, the end of the fade leaves a mark, and the reply that follows
            // applies at once.
            Assert.True(Session["ReadyPrestige"]);
            PrestigeCommands.Of(GameRuntime.Current).OnPrestige(Reply());
        }
        // A second end of the fade (the fallback after the screen) applies nothing more.
        KVGame.Command("OnEndPrestigeFade", KVEntity.Empty);

        // StartStage 0 becomes the clear stage and the current stage is one above it. The gems are
        // the reply's 40 in place of 90, and the best stage is kept. Heroes with a level return to
        // 1, while the locked one stays at 0.
        Assert.Equal(2, (int)Player["Session"]);
        Assert.Equal(0, (int)Player["ClearStage"]);
        Assert.Equal(1, (int)Player["CurrentStage"]);
        Assert.Equal(0, Player["Gold"].GetDouble());
        Assert.Equal(40, Player["Gem"].GetDouble());
        Assert.Equal(80, (int)Player["MaxClearStage"]);
        Assert.Equal([1, 0, 1], Player["Heroes"].Select(h => (int)h["Level"]).ToList());
        // The event carries the number of the run that ended, 1, although the player's Session
        // already stands at 2.
        var done = Assert.Single(Session["Events"]["Prestige"], e => !e.IsValue);
        Assert.Equal(1, (int)done["Value"]);
        Assert.Equal(120, Session["AddOn"]["PrestigeResult"]["Medal"].GetDouble());
        // The game stays paused under this key while the result window is open, until its button
        // is pressed.
        Assert.True(KVTime.Get(KVTime.Game).IsPause(PrestigeCommands.PrestigeResultPause));
        Assert.False(Session["PrestigeFade"].IsExist());
        Assert.False(Session["ReadyPrestige"].IsExist());
        Assert.False(Session["UpdatePlayer"].IsExist());
        Assert.False(Player["Modes"]["NormalGame"]["Raider"].IsExist());
        Assert.Equal(1, (int)Session["PlayMode"]["Ready"]["Stage"] + 1);
        // Single fails on a second entry as well, so these two also prove that the prestige was
        // applied once.
        Assert.Single(log.Messages, m => m.Format.StartsWith("Analytics event", StringComparison.Ordinal) && m.Args[0]?.ToString() == "Prestige_1");
        Assert.Single(log.Messages, m => m.Format.StartsWith("Prestige applied", StringComparison.Ordinal));
    }

    [Fact]
    public void WhenTheScreenNeverEndsTheFadeTheFallbackDoes()
    {
        Player["ClearStage"] = 50;
        Session["PrestigeFade"] = true;
        // The guard is started by hand because no screen runs here. The reply is already waiting,
        // so only the end of the fade is missing.
        KVManager.Find<PrestigeFadeGuard>()!.Start();
        PrestigeCommands.Of(GameRuntime.Current).OnPrestige(Reply(startStage: 2));
        Assert.Equal(50, (int)Player["ClearStage"]);

        using var log = new LogCapture();
        // The managers first tick about a second after the start.
        _bed.Game.Step((int)((PrestigeFadeGuard.FallbackSeconds + 2) / _bed.Game.FrameTime));
        // The static accessors follow the current game, so the bed's game is made current again
        // before they are read.
        _bed.Game.MakeCurrent();

        Assert.Equal(2, (int)Player["ClearStage"]);
        Assert.Equal(3, (int)Player["CurrentStage"]);
        Assert.False(Session["PrestigeFade"].IsExist());
        Assert.Contains(log.Messages, m => m.Level == "Warn" && m.Format.Contains("prestige fade did not end", StringComparison.Ordinal));
    }

    /// <summary>
    /// An error must clear both marks. A ReadyPrestige left behind would let the next reply apply
    /// before its own fade had ended. The run itself goes on at stage 50.
    /// </summary>
    [Fact]
    public void AFailedPrestigeClearsTheFadeAndShowsTheError()
    {
        Player["ClearStage"] = 50;
        Session["PrestigeFade"] = true;
        Session["ReadyPrestige"] = true;
        PrestigeCommands.Of(GameRuntime.Current).OnReceivePrestigeError(Json("""{ "Error": "STR_Error_NotEnoughGem" }"""));
        Assert.False(Session["PrestigeFade"].IsExist());
        Assert.False(Session["ReadyPrestige"].IsExist());
        Assert.Equal("STR_Error_NotEnoughGem", Session["API"]["Errors"]["0"]["Error"].ToString());
        Assert.Equal(50, (int)Player["ClearStage"]);
    }

    /// <summary>
    /// The analytics event goes out for runs 1 and 2 only; the session event is recorded for run 3
    /// too.
    /// </summary>
    [Theory]
    [InlineData(1, "Prestige_1")]
    [InlineData(2, "Prestige_2")]
    [InlineData(3, "")]
    public void OnlyTheFirstTwoPrestigesAreReported(int run, string reported)
    {
        Player["Session"] = run;
        // Stands for a fade that has already ended, so the reply applies within the call.
        Session["ReadyPrestige"] = true;
        using var log = new LogCapture();
        PrestigeCommands.Of(GameRuntime.Current).OnPrestige(Reply());
        var sent = log.Messages.Where(m => m.Format.StartsWith("Analytics event", StringComparison.Ordinal)).Select(m => m.Args[0]?.ToString());
        Assert.Equal(reported, string.Join(" ", sent));
        Assert.Equal(run, (int)Assert.Single(Session["Events"]["Prestige"], e => !e.IsValue)["Value"]);
    }

    /// <summary>
    /// Calls the reset directly, with no reply or fade. Run gold goes to 0 and medals stay.
    /// Upgrades and tokens lose their level only where their row says so: GoldUp falls from 7 to 0
    /// and MedalUp keeps 5, and SpeedToken is found through T1's "RewardDetail".
    /// </summary>
    [Fact]
    public void TheLocalResetKeepsWhatIsNotTheRuns()
    {
        Player["Session"] = 4;
        Player["Gold"] = 10;
        Player["SessionGold"] = 20;
        Player["Medal"] = 33;
        Player["UpgradeStore"] = Json("""{ "GoldUp": { "Level": 7 }, "MedalUp": { "Level": 5 } }""");
        Player["UpgradeToken"] = Json("""{ "SpeedToken": { "Level": 3 }, "KeepToken": { "Level": 2 } }""");
        NormalGameUtil.OnPrestige(Player);
        Assert.Equal(5, (int)Player["Session"]);
        Assert.Equal(0, Player["Gold"].GetDouble());
        Assert.Equal(0, Player["SessionGold"].GetDouble());
        Assert.Equal(33, Player["Medal"].GetDouble());
        Assert.Equal(0, (int)Player["UpgradeStore"]["GoldUp"]["Level"]);
        Assert.Equal(5, (int)Player["UpgradeStore"]["MedalUp"]["Level"]);
        Assert.Equal(0, (int)Player["UpgradeToken"]["SpeedToken"]["Level"]);
        Assert.Equal(2, (int)Player["UpgradeToken"]["KeepToken"]["Level"]);
    }

    [Fact]
    public void TheResultButtonResumesTheGameAndBurstsTheMedals()
    {
        Session["ReadyPrestige"] = true;
        PrestigeCommands.Of(GameRuntime.Current).OnPrestige(Reply(medal: 250));
        KVGame.Command("EndPrestigeResult", KVEntity.Empty);

        Assert.False(KVTime.Get(KVTime.Game).IsPaused);
        Assert.False(Session["AddOn"]["PrestigeResult"].IsExist());
        // The burst carries the reply's full 250 medals, but the number of coins drawn is a fixed
        // constant that does not grow with the amount.
        var burst = Assert.Single(CoinManager.Current!.Bursts);
        Assert.Equal("Medal", burst["RewardType"].ToString());
        Assert.Equal(250, burst["TotalCoin"].GetDouble());
        Assert.Equal(PrestigeCommands.MedalBurstCoins, (int)burst["TotalCoinCount"]);
    }
}
