using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The game's prestige in a clan against the local server in process: the reply's clan points and clan block reach
/// the result window and session "Clan"."Info", whose season points, own share and coin box follow.
/// </summary>
public sealed class ClanPointsRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public ClanPointsRequestTests(ServerFixture fixture)
        : base(fixture)
    {
        // Points are earned in a season's play part only: the server's clock goes on to the next such day.
        while (!ClanRules.Shipped.CanEarn(fixture.Clock.GetUtcNow()))
            fixture.Clock.Advance(TimeSpan.FromDays(1));
    }

    private static KVEntity Session => KVGame.session;

    [Fact]
    public async Task A_prestige_in_a_clan_shows_the_points_it_earned_and_the_clans_new_season_points()
    {
        await SignInAsync(new JsonObject { ["Name"] = "Ann", ["NicknameChangeCount"] = 1, ["ClearStage"] = 250, ["MaxClearStage"] = 250 }, _ => { });
        var store = Fixture.Server.Accounts;
        var now = Fixture.Clock.GetUtcNow();
        // Two points short of the second coin box.
        var (clanId, _) = store.CreateClan(new JsonObject
        {
            ["Name"] = "Guard", ["ClanPoint"] = 2000, ["WeeklyClanPoint"] = 498, [ClanPoints.SeasonKey] = ClanRules.Shipped.SeasonStart(now),
        }, now);
        store.AddClanMember(clanId, store.FindByAuthId(AuthId)!.Id, "Master", now);
        await RunAsync("RequestClanInfo");
        var info = Session["Clan"]["Info"];
        Assert.Equal((498, 0, 1), (info["WeeklyClanPoint"].GetInt(), info["PlayerClanPoint"].GetInt(), info["BoxLevel"].GetInt()));

        Player["ClearStage"] = 250;
        Player["MaxClearStage"] = 250;
        KVGame.Command("OnPrestigeButton", KVEntity.Empty);
        await RunAsync("PrestigeGame");
        KVGame.Command("OnEndPrestigeFade", KVEntity.Empty);

        double points = ClanRules.Shipped.PointsByStage(250);
        Assert.Equal(4, points);
        Assert.Equal(points, Session["AddOn"]["PrestigeResult"]["ClanPoint"].GetDouble());
        info = Session["Clan"]["Info"];
        Assert.Equal((2004, 502, 4), (info["ClanPoint"].GetInt(), info["WeeklyClanPoint"].GetInt(), info["PlayerClanPoint"].GetInt()));
        Assert.Equal(2, info["BoxLevel"].GetInt());
        Assert.False(Errors);
    }
}
