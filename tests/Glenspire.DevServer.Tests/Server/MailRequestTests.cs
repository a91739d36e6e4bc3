/*
 * Plays the mail box commands against an in-process server and compares the client's Player record
 * with the server's own record. Each test signs in with a prepared account, opens the box with
 * MailBoxOn, hands an entry of the session's list to MailBoxReward and steps RewardManager before
 * it reads the balances. The sign-in prepares the server's side, so a starting balance that
 * matters on the client is set there by hand.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Store.Rewards;
using Glenspire.DevServer.Rules;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>The mail box against the local server in process: its mails listed, one claimed once, its gems on both sides.</summary>
public sealed class MailRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public MailRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new RewardManager())
    {
    }

    private static KVEntity Session => KVGame.session;

    [Fact]
    public async Task The_welcome_mail_is_listed_claimed_once_and_its_gems_reach_both_sides()
    {
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["Gem"] = 10 }, _ => { });
        // Both sides start from the same 10 gems, so equal totals later mean equal gains: 10 + 50
        // from the mail gives the 60 checked below.
        Player["Gem"] = 10;

        await RunAsync("MailBoxOn");
        Assert.True(Session["MailBox"]["On"]);
        var welcome = Session["MailBox"]["List"]["Welcome"];
        Assert.Equal("Welcome to Glenspire", welcome["Title"].ToString());
        Assert.Equal("Sprites/Icons/Common/Gem", Session["MailBox"]["List"]["Notice"]["Icon"].ToString());
        Assert.True(Session["RedDots"]["MailBox"]["MailBox"]["On"]);

        await RunAsync("MailBoxReward", welcome);
        RewardManager.UpdateReward(0);

        Assert.False(Errors);
        Assert.Equal(60, Player["Gem"].GetDouble());
        Assert.Equal(60, ServerRecord()["Gem"]!.GetValue<double>());
        Assert.True(Session["MailBox"]["List"]["Welcome"]["Acquire"]);
        Assert.Equal("STR_MailBoxGot", Session["Purchase"]["Title"].ToString());
        Assert.Equal("Welcome to Glenspire", Session["Purchase"]["Msg"].ToString());

        await RunAsync("StorePurchaseOff");
        // The entry is read from the list again, now marked Acquire, and claimed a second time.
        // The claim must end in an error entry while the server's gems stay at 60, so a repeat
        // never pays twice.
        await RunAsync("MailBoxReward", Session["MailBox"]["List"]["Welcome"]);
        Assert.Equal("STR_Error_AlreadyAquire", Errors["0"]["Error"].ToString());
        Assert.Equal(60, ServerRecord()["Gem"]!.GetValue<double>());

        // A new list keeps it claimed.
        await RunAsync("RequestMailBox");
        Assert.True(Session["MailBox"]["List"]["Welcome"]["Acquire"]);
    }

    [Fact]
    public async Task An_ended_league_periods_mail_brings_the_ranks_coins_and_gems_to_both_sides()
    {
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["Gem"] = 10, ["MaxClearStage"] = 120 }, r =>
        {
            // A period of the Silver league that ended yesterday, in which the player ranked alone.
            r["League"] = "League_Silver";
            r["RankingEndTime"] = Glenspire.DevServer.KVDate.From(Fixture.Clock.GetUtcNow().AddDays(-1));
            r["LeagueClearStage"] = 120;
        });
        Player["Gem"] = 10;

        await RunAsync("MailBoxOn");
        // The mail is found by the start of its ID, and Single also fails the test if the ended
        // period produced two league mails.
        var mail = Session["MailBox"]["List"].Single(m => m.ID?.StartsWith("League", StringComparison.Ordinal) == true);
        Assert.Equal("League rewards", mail["Title"].ToString());
        await RunAsync("MailBoxReward", mail);
        RewardManager.UpdateReward(0);

        Assert.False(Errors);
        // The expected amounts are read from the shipped rules for rank 1, the rank of a player
        // alone in the league, so other amounts there do not break the test. Just the order is
        // fixed: coins first, then gems.
        var rewards = LeagueRules.Shipped.Rewards("League_Silver", 1);
        double coins = rewards["0"]!["Value"]!.GetValue<double>(), gems = rewards["1"]!["Value"]!.GetValue<double>();
        Assert.Equal(("RankingCoin", "Gem"), (rewards["0"]!["RewardDetail"]!.GetValue<string>(), rewards["1"]!["RewardDetail"]!.GetValue<string>()));
        // The account starts without ranking coins, so the total is the reward itself, while the
        // gems come on top of the 10 it had.
        Assert.Equal((coins, coins), (Player["RankingCoin"].GetDouble(), ServerRecord()["RankingCoin"]!.GetValue<double>()));
        Assert.Equal((10 + gems, 10 + gems), (Player["Gem"].GetDouble(), ServerRecord()["Gem"]!.GetValue<double>()));
    }
}
