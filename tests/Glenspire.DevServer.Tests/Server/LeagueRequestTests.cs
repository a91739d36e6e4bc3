/*
 * Opens the league window for a player far enough to join and checks that the server's league, its
 * icon and its rewards reach Session["NormalGameRanking"]. Progress is seeded on both sides before
 * the window is opened, then a member's detail is opened and the window closed.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Live;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Store.Rewards;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>The league window against the local server in process: a joined player's league comes from the server and a member's detail opens.</summary>
public sealed class LeagueRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public LeagueRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new RewardManager())
    {
        KVSystem.Now = Fixture.Clock.GetUtcNow().UtcDateTime;
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity View => Session["NormalGameRanking"];

    [Fact]
    public async Task A_joined_player_opens_the_servers_league_and_a_members_detail()
    {
        // The shared server runs on the real clock: in its reward quarter-hour nobody joins and nothing is shown.
        if (Glenspire.DevServer.Apis.Live.RankingApis.IsRewardTime(Fixture.Clock.GetUtcNow()))
            return;
        // The record gets the stage and nickname count here; the client's player gets the same
        // values below, so both sides judge the same progress.
        await SignInAsync(new JsonObject { ["Name"] = "Climber", ["MaxClearStage"] = 80, ["ClearStage"] = 80, ["NicknameChangeCount"] = 1 }, _ => { });
        Player["MaxClearStage"] = 80;
        Player["ClearStage"] = 80;
        Player["NicknameChangeCount"] = 1;
        // One hour ahead of the client's clock, so the ranking period has not ended when the
        // window opens.
        Player["RankingEndTime"] = Framework.Time.KVDateTimeUtil.ToKVDate(KVSystem.Now.AddHours(1));

        await RunAsync("NormalGameRankingOn");

        Assert.False(Errors);
        Assert.True(View["On"]);
        // Compared as text, so the value must read exactly "True"; being merely set would not do.
        Assert.Equal("True", View["Joined"].ToString());
        Assert.Equal("League_Bronze", View["League"]["League"].ToString());
        Assert.Equal("Sprites/Icons/Emblems/League_Bronze", View["League"]["Icon"].ToString());
        Assert.True(View["League"]["Rewards"]["1"]["OnlyOne"]);
        Assert.True(Player["RankingEndTime"].GetDouble() > 0);

        // The list may hold no member, in which case the detail step is left out and only the
        // window itself is tested.
        var member = View["League"]["Info"].FirstOrDefault(m => !m.IsValue);
        if (member is not null)
        {
            await RunAsync("NormalGameRankingPlayerInfoOn", member);
            Assert.False(Errors);
            Assert.True(Session["NormalGamePlayerInfo"]);
        }
        await RunAsync("NormalGameRankingOff");
        Assert.False(View["On"]);
    }
}
