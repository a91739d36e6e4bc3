/*
 * Runs relic commands on the client and compares the outcome in Player with the local server's
 * record. The constructor hires heroes on the client, since a relic can be picked only when its
 * hero is hired, and SignInAsync gives the server's record the same heroes. A test then opens a
 * window with a command, passes the entity that window put in the static session to the next
 * command, and reads Errors, Player and ServerRecord(). Because refusals stay in Errors, a test
 * that provokes one clears it before it checks a later step for success.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Items.Relics;
using Glenspire.Items.Relics.Window;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The relic window's requests against the local server in process: an identification paid in relic stones draws
/// three candidates, rerolls cost the server's gem price (50, 100, 150: below the shipped cap of 200), a pick grants the relic when its
/// hero is hired, an upgrade spends copies and stones, the daily stone is claimed once a period (doubled for gems) and
/// the guide reward once. The server's balances replace the client's.
/// </summary>
public sealed class RelicRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public RelicRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager())
    {
        foreach (var hero in Hired)
            HeroManager.HireHero(hero);
        // Runs after the hiring loop, so one update covers the newly hired heroes together.
        HeroManager.UpdateHeroes(true);
        Player["MaxClearStage"] = 20;
    }

    /// <summary>Every hero but the tapping hero and the Valkyrie: each identification offers a relic a pick can take, and may offer one it refuses.</summary>
    private static string[] Hired =>
        [.. KVSystem.GetEntities("Heroes").Where(h => h["Type"].ToString() != "Click" && h.ID != "Valkyrie").Select(h => h.ID!)];

    private static KVEntity Session => KVGame.session;

    private static KVEntity Window => Session["RelicsInfo"];

    /// <summary>
    /// Children of Errors that are plain values are skipped, and the last remaining entry gives its
    /// code. With no such entry the result is an empty string, so a comparison with an expected
    /// code fails instead of throwing.
    /// </summary>
    private static string LastError => Errors.LastOrDefault(e => !e.IsValue)?["Error"].ToString() ?? "";

    private Task SignInAsync(double stones, double gems, Action<JsonObject>? more = null) =>
        SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 20, ["Gem"] = gems, ["RelicStone"] = stones }, r =>
        {
            // Puts the heroes the constructor hired on the client into the server's record at
            // level 1, so both sides agree on which relics can be taken.
            r["Heroes"] = new JsonObject(Hired.Select(h => KeyValuePair.Create(h, (JsonNode?)new JsonObject { ["Level"] = 1 })));
            // Runs last, so a test can add to or replace what was set above, such as a starting
            // relic.
            more?.Invoke(r);
        });

    [Fact]
    public async Task AnIdentificationDrawsCandidatesRerollsGrowDearerUpToTheCapAndAPickGrantsTheRelic()
    {
        await SignInAsync(stones: 150, gems: 1000);
        Player["Gem"] = 1000;
        await RunAsync("RelicsInfoOn");
        await RunAsync("RelicStoreBuyOn", Window["Identify"]["RelicStore"]);
        Assert.True(Window["StoreBuy"]["On"]);

        await RunAsync("RelicStoreBuyIdentify");

        Assert.False(Errors);
        Assert.False(Window["StoreBuy"]);
        // The identification took 100 of the 150 stones.
        Assert.Equal(50, Player["RelicStone"].GetInt());
        var cards = Window["Identify"]["RelicGacha"]["Relics"];
        Assert.Equal(3, cards.Count(c => !c.IsValue));
        Assert.Equal(50, Window["Identify"]["RelicGacha"]["RefreshCost"].GetInt());

        var costs = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Read before the reroll, because the reroll replaces this figure with the next price:
            // 50, then 100, then 150.
            costs.Add(Window["Identify"]["RelicGacha"]["RefreshCost"].GetInt());
            await RunAsync("RelicGachaRefresh", Window["Identify"]["RelicGacha"]);
            // The refresh command is followed by a confirmation in each round; the gems are
            // checked after three such pairs.
            await RunAsync("StoreBuyConfirm");
        }
        Assert.False(Errors);
        Assert.Equal("50 100 150", string.Join(" ", costs));
        // 50 + 100 + 150 = 300 gems are gone from the client's count, and the next line expects
        // the same 700 in the server's record.
        Assert.Equal(1000 - 300, Player["Gem"].GetInt());
        Assert.Equal(700, (int)(double)ServerRecord()["Gem"]!);
        Assert.Equal(3, Player["RelicStore"]["RefreshCount"].GetInt());

        // Chosen after the last reroll, so that the card belongs to the draw now on offer.
        var pick = Window["Identify"]["RelicGacha"]["Relics"].FirstOrDefault(c => !c.IsValue && !c["CantAcquire"]);
        var refused = Window["Identify"]["RelicGacha"]["Relics"].FirstOrDefault(c => !c.IsValue && c["CantAcquire"]);
        // The draw is random and may hold no refusable card, so this branch is optional, while a
        // card that can be picked is required below.
        if (refused is not null)
        {
            await RunAsync("SelectRelicGacha", JsonLoader.Parse($$"""{ "RelicID": "{{refused.ID}}" }"""));
            Assert.Equal("STR_Error_RelicCantAcquire", LastError);
            // Clears the expected refusal; otherwise the check for no errors after the real pick
            // would fail.
            Session["API"]["Errors"] = false;
        }
        Assert.NotNull(pick);
        string picked = pick.ID!;
        await RunAsync("RelicDetailOn", pick);
        // The pick is sent from the detail popup's entity, which the command before it has filled
        // from the card.
        await RunAsync("SelectRelicGacha", Session["RelicDetail"]);

        Assert.False(Errors);
        Assert.Equal(1, Player["Relics"][picked]["Level"].GetInt());
        Assert.False(Player["RelicStore"]["RelicGacha"]);
        Assert.False(Window["Identify"]["RelicGacha"]);
        Assert.Equal(1, (int)ServerRecord()["Relics"]![picked]!["Level"]!);
    }

    [Fact]
    public async Task AnUpgradeSpendsTheServersCopiesAndStonesAndTheTopLevelClosesThePopup()
    {
        // Level 9 with 60 copies lies one step below the top, so a single upgrade reaches level 10
        // and closes the popup.
        await SignInAsync(stones: 5000, gems: 0, r => r["Relics"] = JsonNode.Parse("""{ "Relic_Archer": { "Level": 9, "Exp": 60 } }"""));
        Player["Relics"]["Relic_Archer"]["Level"] = 9;
        Player["Relics"]["Relic_Archer"]["Exp"] = 60;
        Player["RelicStone"] = 5000;
        // The relic fields were written directly, so the relics are updated before the popup reads
        // them.
        RelicManager.UpdateRelics();
        await RunAsync("RelicUpgradeOn", JsonLoader.Parse("""{ "RelicID": "Relic_Archer" }"""));

        await RunAsync("RelicsUpgrade", Session["RelicUpgradeInfo"]);

        Assert.False(Errors);
        var record = ServerRecord();
        Assert.Equal(10, (int)record["Relics"]!["Relic_Archer"]!["Level"]!);
        Assert.Equal(10, Player["Relics"]["Relic_Archer"]["Level"].GetInt());
        // The price is not fixed here: the client must hold what the server holds, and the next
        // line checks that something was spent.
        Assert.Equal((double)record["RelicStone"]!, Player["RelicStone"].GetDouble());
        Assert.True(Player["RelicStone"].GetDouble() < 5000);
        Assert.False(Session["RelicUpgradeInfo"]);
        Assert.Equal(10, HeroManager.GetHero("Archer")["RelicLevel"].GetInt());
    }

    [Fact]
    public async Task TheDailyStoneIsClaimedOncePerPeriodAndTheGuideRewardOnce()
    {
        await SignInAsync(stones: 0, gems: 100);
        Player["Gem"] = 100;
        // Two runs before the reply: one request; its mark holds the next one back for a minute.
        KVGame.Command("RequestDailyRelic", KVEntity.Empty);
        await RunAsync("RequestDailyRelic");
        Assert.Single(H.SentUrls, u => u.Contains("DailyRelicInit", StringComparison.Ordinal));
        Assert.True(Player["DailyRelic"]["DailyRelicRefreshTime"]);
        Assert.False(Session["SyncDailyRelicTime"]);
        await RunAsync("DailyRelicOn");

        await RunAsync("RequestDailyRelicReward2X");

        Assert.False(Errors);
        // The shipped income is 20 relic stones, doubled for 50 gems.
        Assert.Equal("40 40 50", $"{Session["DailyRelicResult"]["Value"]} {Player["RelicStone"]} {Player["Gem"]}");
        Assert.True(Player["DailyRelic"]["DailyRelicAcquireTime"]);
        Assert.False(Session["DailyRelic"]["On"]);

        // The doubled claim already used up this period, so the plain claim is refused and the
        // stones stay at 40.
        await RunAsync("RequestDailyRelicReward");
        Assert.Equal("STR_Error_DailyRelicTaken", LastError);
        Assert.Equal(40, Player["RelicStone"].GetInt());
        Session["API"]["Errors"] = false;

        await RunAsync("RelicGuideReward");
        Assert.False(Errors);
        Assert.True(Player["RelicLearned"]);
        // The guide reward adds 200 stones to the 40 from the daily claim.
        Assert.Equal(240, Player["RelicStone"].GetInt());
        Assert.Equal("STR_Reward", Session["Purchase"]["Title"].ToString());
        await RunAsync("RelicGuideReward");
        Assert.Equal("STR_Error_AlreadyRewarded", LastError);
        // The second request added nothing on the server either. The value is read as a double
        // first, because a JsonValue that wraps a double does not convert straight to int.
        Assert.Equal(240, (int)(double)ServerRecord()["RelicStone"]!);
    }
}
