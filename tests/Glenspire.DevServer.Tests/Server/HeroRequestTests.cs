/*
 * Plays the hero list's commands on a client joined to an in-process server and checks the hero
 * entity, the player's entry and the stored record after them. The constructor hires Knight on the
 * client, `SignInAsync` writes the matching hero and medals into the account, and a test then sets
 * the client's own medals, equal to the server's or not. Where the two differ, the outcome shows
 * which side made the decision. The leader test also switches the network off and on between
 * commands.
 */
using System.Text.Json.Nodes;
using Glenspire.Progression.Boosts;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The hero list's medal and promotion commands against the local server in process: the client checks the price
/// before it asks, the server decides from its own record, and the reply's rank, ability level, promotion and medals
/// replace the client's.
/// </summary>
public sealed class HeroRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public HeroRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager())
    {
        // Sets the level-up interval to one level per step, which the held level-up test relies on
        // for its count.
        KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = 1;
        HeroManager.HireHero("Knight");
        HeroManager.UpdateHeroes(true);
    }

    /// <summary>
    /// Fetched on every use, so asserts see the manager's entity as it stands after the last
    /// command.
    /// </summary>
    private static KVEntity Knight => HeroManager.GetHero("Knight");

    /// <summary>
    /// `medals` is the server's balance alone; a test sets the client's separately. The defaults
    /// describe the newly hired hero of the constructor.
    /// </summary>
    private Task SignInAsync(double medals, int rank = 1, int promoteExp = 0) =>
        SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 0, ["Medal"] = medals }, r =>
            r["Heroes"] = new JsonObject { ["Knight"] = new JsonObject { ["Level"] = 1, ["Rank"] = rank, ["Promote"] = 1, ["PromoteExp"] = promoteExp, ["Knight01"] = 1 } });

    [Fact]
    public async Task ARankUpTakesTheServersRankAndMedalsAndOneTheServersMedalsDoNotCoverChangesNothing()
    {
        await SignInAsync(medals: 15);
        Player["Medal"] = 100;

        await RunAsync("HeroRankUp", Knight);

        Assert.False(Errors);
        Assert.Equal(2, Knight["Rank"].GetInt());
        Assert.Equal(2, Player["Heroes"]["Knight"]["Rank"].GetInt());
        // Rank 1 costs 10, so the server's 15 leaves 5; the client's own 100 would have left 90.
        Assert.Equal(5, Player["Medal"].GetInt());
        Assert.Equal("2", KVGame.session["Events"]["RankUp"].First()["Value"].ToString());

        // The client still believes it can pay; the server's 5 medals do not cover rank 2's 12.
        Player["Medal"] = 100;
        await RunAsync("HeroRankUp", Knight);

        Assert.Equal("STR_Error_NotEnoughMedal", Errors["0"]["Error"].ToString());
        Assert.Equal(2, Knight["Rank"].GetInt());
        Assert.Equal(2, (int)ServerRecord()["Heroes"]!["Knight"]!["Rank"]!);
    }

    [Fact]
    public async Task TheClientAsksNothingWhileItsOwnMedalsFallShortOfThePrice()
    {
        await SignInAsync(medals: 100);
        // One medal short on the client while the server has 100, so an unchanged rank shows that
        // the client's check stopped the command.
        Player["Medal"] = Knight["RankUpCost"].GetDouble() - 1;

        await RunAsync("HeroRankUp", Knight);

        Assert.Equal(1, (int)ServerRecord()["Heroes"]!["Knight"]!["Rank"]!);
        Assert.Equal(1, Knight["Rank"].GetInt());
    }

    [Fact]
    public async Task AnAbilityUpAndAPromotionTakeTheServersLevelsAndMedals()
    {
        await SignInAsync(medals: 50, rank: 2, promoteExp: 12);
        Player["Medal"] = 50;
        Player["Heroes"]["Knight"]["Rank"] = 2;
        Player["Heroes"]["Knight"]["PromoteExp"] = 12;
        HeroManager.UpdateHero("Knight");
        // Starts on another tab, so the switch to the promotion tab at the end can be seen.
        KVGame.session["Tabs"]["HeroInfo"] = "Detail";

        await RunAsync("HeroAbilityUp", Knight["Abilities"]["Knight01"]);
        await RunAsync("BuyPromotion", Knight);

        Assert.False(Errors);
        Assert.Equal(2, Knight["Abilities"]["Knight01"]["Level"].GetInt());
        Assert.Equal((int)ServerRecord()["Medal"]!, Player["Medal"].GetInt());
        // The two prices are not pinned here; the test asks that something was paid and that both
        // sides agree on the rest.
        Assert.True(Player["Medal"].GetInt() < 50);
        // The promotion goes from 1 to 2 and takes 10 of the 12 experience, leaving 2.
        Assert.Equal("2 2", $"{Knight["Promote"]} {Player["Heroes"]["Knight"]["PromoteExp"]}");
        // The promotion's reply turns the hero window to the promotion tab.
        Assert.Equal("Promote", KVGame.session["Tabs"]["HeroInfo"].ToString());
    }

    [Fact]
    public async Task HoldingLevelUpTriesMoreStepsTheLongerItIsHeld()
    {
        await SignInAsync(medals: 0);
        // Plenty of gold, so the hold time and not the price limits the number of steps.
        Player["Gold"] = 1e9;
        Knight["LongPressDuration"] = 3.0;

        await RunAsync("LevelUp", Knight);

        // floor(3 × 0.8) + 1 = 3 steps of one level.
        Assert.Equal(4, Knight["Level"].GetInt());
        Assert.Equal(3, KVGame.session["LevelUpCount"].GetInt());
        // The effects are keyed by the level reached, 4, and carry the number of levels gained, 3.
        Assert.True(Knight["UIEffect"]["4"]);
        Assert.Equal(3, Knight["LVUpEffect"]["4"]["LVUpValue"].GetInt());
    }

    [Fact]
    public void TheAccountLoadsHeroBlockTakesTheServersRankAndKeepsTheLevelTheDeviceHolds()
    {
        // The device is ahead of the server's 40 and must not be set back, while the rank still
        // comes from the server. Archer, which the constructor does not hire, takes both values
        // from the reply.
        Player["Heroes"]["Knight"]["Level"] = 55;

        Game.OnReceiveHeroesInfo(JsonLoader.Parse("""{ "Knight": { "Level": 40, "Rank": 3 }, "Archer": { "Level": 40, "Rank": 2 } }""")!);

        Assert.Equal("55 3", $"{Player["Heroes"]["Knight"]["Level"]} {Player["Heroes"]["Knight"]["Rank"]}");
        Assert.Equal("40 2", $"{Player["Heroes"]["Archer"]["Level"]} {Player["Heroes"]["Archer"]["Rank"]}");
    }

    /// <summary>
    /// The leader is stored by mode and sub-mode, and the sub-mode is read from the client's
    /// player. A record without one gives an empty string instead of throwing.
    /// </summary>
    private string LeaderOnTheServer()
    {
        string subMode = Player["Modes"]["NormalGame"]["SubMode"].ToString();
        return ServerRecord()["Modes"]?["NormalGame"]?[subMode]?["Leader"]?.ToString() ?? "";
    }

    [Fact]
    public async Task ANewLeaderReachesTheServerInTheBackgroundAndOneChosenOfflineWithTheNextHeroRequest()
    {
        HeroManager.HireHero("Archer");
        HeroManager.UpdateHeroes(true);
        await SignInAsync(medals: 100);
        Player["Medal"] = 100;

        await RunAsync("ChangeLeader", Knight);
        Assert.Contains(H.SentUrls, u => u.EndsWith("Player/UpdateLeader", StringComparison.Ordinal));
        Assert.Equal("Knight", LeaderOnTheServer());

        H.Network.IsReachable = false;
        // Counted before the offline change, so an equal count afterwards proves that nothing was
        // sent.
        int sent = H.SentUrls.Count;
        await RunAsync("ChangeLeader", HeroManager.GetHero("Archer"));
        Assert.Equal(sent, H.SentUrls.Count);
        Assert.Equal("Knight", LeaderOnTheServer());

        H.Network.IsReachable = true;
        // The rank-up itself is incidental: its request brings along the leader chosen while
        // offline. The 100 medals make sure it is affordable and therefore sent.
        await RunAsync("HeroRankUp", Knight);

        Assert.False(Errors);
        Assert.Equal("Archer", LeaderOnTheServer());
    }
}
