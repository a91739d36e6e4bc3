/*
 * Checks how prestiges feed a clan's points and how membership changes appear in its chat, with
 * time under the test's control. Each test starts its own server on a ManualClock, so moving
 * clock.Now moves the server into another day or season without waiting. NewAccountAsync prepares
 * a played account, JoinAsync also puts it into a clan through the store, and the tests then act
 * over HTTP. Three numbers must stay consistent: the clan's lasting total, its season points
 * (WeeklyClanPoint) and the member's own share (PlayerClanPoint).
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// Clan points earned against the server in process: a member's prestige raises the clan's total and season points
/// and the member's own share, the reply carries them and the clan block, a new season on the server's clock starts
/// the season count again, and the clan's chat gets its own lines when members join, leave, are removed or are
/// removed by the auto-kick.
/// </summary>
public sealed class ClanPointsTests
{
    /// <summary>
    /// Season lengths and points per stage are taken from here, both for choosing dates and for the
    /// expected sums.
    /// </summary>
    private static readonly ClanRules Rules = ClanRules.Shipped;

    // Noon of the second day of a season: inside its play part.
    private static DateTimeOffset InPlay(int season = 10) =>
        new(DateTime.SpecifyKind(DateTime.FromOADate(Rules.Init).AddDays((Rules.Total * season) + 1).AddHours(12), DateTimeKind.Utc));

    /// <summary>
    /// Bundles a client with the session it must use and, for members added by JoinAsync, the clan
    /// token that clan requests take. Disposing it closes the client.
    /// </summary>
    private sealed record Member(WireTestClient Client, string Token, long Account, string ClanToken) : IDisposable
    {
        public Task<(int Status, JsonObject Reply)> Post(string path, JsonObject body) => Client.PostJsonAsync(path, body.ToJsonString(), Token);

        public void Dispose() => Client.Dispose();
    }

    // A new account that has played once, its record changed by setUp and stored at the server clock's time.
    private static async Task<(WireTestClient Client, string Token, long Account)> NewAccountAsync(ServerFixture server, ManualClock clock, Action<JsonObject> setUp)
    {
        var client = new WireTestClient(server.Server.BaseAddress);
        var token = (await client.SignInAsync())["Token"]!.GetValue<string>();
        // The first load has to succeed before the record is read, because LoadPlayer below is
        // expected to return one for setUp to change.
        Assert.Equal(200, (await client.PostJsonAsync("Player/PlayGame", "{}", token)).Status);
        var account = server.Server.Accounts.FindByToken(token, clock.Now)!.Id;
        var record = server.Server.Accounts.LoadPlayer(account)!;
        setUp(record);
        // Saving with the test clock matters for the idle check: a new account counts as active at
        // the clock's time, not at the machine's.
        server.Server.Accounts.SavePlayer(account, record, clock.Now);
        return (client, token, account);
    }

    /// <summary>
    /// The clan entry is written directly, so no stage limit is tested and no "joined" line reaches
    /// the chat. ClearStage and MaxClearStage get the same value, which lets the member prestige
    /// from that stage at once.
    /// </summary>
    private static async Task<Member> JoinAsync(ServerFixture server, ManualClock clock, long clanId, string name, string role, double stage)
    {
        var (client, token, account) = await NewAccountAsync(server, clock, r =>
        {
            r["Name"] = name;
            r["ClearStage"] = stage;
            r["MaxClearStage"] = stage;
        });
        return new Member(client, token, account, server.Server.Accounts.AddClanMember(clanId, account, role, clock.Now));
    }

    private static JsonObject Clan(ServerFixture server, long clanId) => server.Server.Accounts.LoadClan(clanId)!;

    private static double Number(JsonNode? node) => node!.GetValue<double>();

    [Fact]
    public async Task A_prestige_raises_the_clans_points_and_the_members_share_and_a_new_season_starts_them_again()
    {
        var clock = new ManualClock(InPlay());
        await using var server = await ServerFixture.StartOwnAsync(o => o.Clock = clock);
        var (clanId, global) = server.Server.Accounts.CreateClan(new JsonObject { ["Name"] = "Guard", ["ClanPoint"] = 100 }, clock.Now);
        using var ann = await JoinAsync(server, clock, clanId, "Ann", "Master", 250);
        using var bob = await JoinAsync(server, clock, clanId, "Bob", "Member", 450);
        // The assertion below makes sure that the two amounts differ and that neither is zero;
        // otherwise a missing or swapped share could pass unnoticed in the sums.
        double annPoints = Rules.PointsByStage(250), bobPoints = Rules.PointsByStage(450);
        Assert.True(annPoints > 0 && bobPoints > annPoints);

        var (status, reply) = await ann.Post("Player/Prestige", new JsonObject { ["ClearStage"] = 250 });
        Assert.Equal(200, status);
        var contents = reply["Contents"]!;
        Assert.Equal(annPoints, Number(contents["ClanPoint"]));
        var synced = contents["ClanSync"]!["Info"]!;
        // The clan began with 100 points and no season points, so only the total includes the 100.
        // Ann is the first to earn, which is why the season points and her own share are equal
        // here.
        Assert.Equal((100 + annPoints, annPoints, annPoints), (Number(synced["ClanPoint"]), Number(synced["WeeklyClanPoint"]), Number(synced["PlayerClanPoint"])));
        Assert.Equal(global, synced["ClanGlobalToken"]!.GetValue<string>());

        await bob.Post("Player/Prestige", new JsonObject { ["ClearStage"] = 450 });
        // After Bob's prestige the total and the season points grow by his amount, while Ann's
        // share stays as it was.
        var (_, info) = await ann.Post("Player/ClanInfo", []);
        var record = info["Contents"]!["Info"]!;
        Assert.Equal((100 + annPoints + bobPoints, annPoints + bobPoints, annPoints),
            (Number(record["ClanPoint"]), Number(record["WeeklyClanPoint"]), Number(record["PlayerClanPoint"])));
        var (_, sync) = await bob.Post("Clan/SyncInfo2", new JsonObject { ["ClanToken"] = bob.ClanToken, ["ClanGlobalToken"] = global });
        Assert.Equal(annPoints + bobPoints, Number(sync["Contents"]!["WeeklyClanPoint"]));

        // The next season: the season points read 0 at once, the clan's total stays, and the next points start again.
        clock.Now = InPlay(11);
        // An update is no prestige, so it brings in no points before the zeros are read below.
        await bob.Post("Player/Update", new JsonObject { ["Gold"] = 5 });
        var (_, next) = await ann.Post("Player/ClanInfo", []);
        record = next["Contents"]!["Info"]!;
        Assert.Equal((100 + annPoints + bobPoints, 0, 0), (Number(record["ClanPoint"]), Number(record["WeeklyClanPoint"]), Number(record["PlayerClanPoint"])));
        var (_, detail) = await bob.Post("Clan/Detail", new JsonObject { ["ClanGlobalToken"] = global });
        Assert.Equal(0, Number(detail["Contents"]!["Info"]!["WeeklyClanPoint"]));
        // Sets Ann's run back to stage 250 in the stored record so that she can prestige from it a
        // second time.
        server.Server.Accounts.SavePlayer(ann.Account, WithStage(server.Server.Accounts.LoadPlayer(ann.Account)!, 250), clock.Now);
        await ann.Post("Player/Prestige", new JsonObject { ["ClearStage"] = 250 });
        // The season count must be Ann's new points alone. If the old season were still included,
        // it would be higher by the earlier points of both members.
        Assert.Equal(annPoints, Number(Clan(server, clanId)["WeeklyClanPoint"]));
        // Bob has earned nothing in the new season, so his share reads 0 even though the clan is
        // earning again.
        var (_, bobs) = await bob.Post("Player/ClanInfo", []);
        Assert.Equal(0, Number(bobs["Contents"]!["Info"]!["PlayerClanPoint"]));
    }

    /// <summary>
    /// Changes the record it is given and returns that same object, so the call can stand inside
    /// SavePlayer.
    /// </summary>
    private static JsonObject WithStage(JsonObject record, double stage)
    {
        record["ClearStage"] = stage;
        return record;
    }

    [Theory]
    [InlineData(1, 250, true)]     // the play part: points
    [InlineData(1, 49, false)]     // below the lowest stage that earns points
    [InlineData(6, 250, false)]    // the season's last day is past its play part
    public async Task A_prestige_earns_clan_points_only_in_the_play_part_and_from_the_lowest_stage(int day, int stage, bool earns)
    {
        // InPlay is already one day into the season, so adding day - 1 makes day the number of
        // full days since the season's start: 1 gives noon of the second day, and 6 gives noon
        // five days later.
        var start = InPlay().AddDays(day - 1);
        // Ties the chosen dates to the shipped rules. If the length of the play part changed, this
        // line would fail first and point to the test data.
        Assert.Equal(day < Rules.Play, Rules.CanEarn(start));
        var clock = new ManualClock(start);
        await using var server = await ServerFixture.StartOwnAsync(o => o.Clock = clock);
        var (clanId, _) = server.Server.Accounts.CreateClan(new JsonObject { ["Name"] = "Guard" }, clock.Now);
        // A best stage that allows a prestige, with the run's clear stage of the case.
        var (client, token, account) = await NewAccountAsync(server, clock, r =>
        {
            r["ClearStage"] = stage;
            r["MaxClearStage"] = 400;
        });
        using var _ = client;
        server.Server.Accounts.AddClanMember(clanId, account, "Master", clock.Now);

        var (status, reply) = await client.PostJsonAsync("Player/Prestige", $$"""{"ClearStage": {{stage}}}""", token);
        // The prestige itself succeeds in all three cases; only the points depend on the day and
        // the stage. The reply and the stored membership must agree on the amount, also when it is
        // 0.
        Assert.Equal(200, status);
        double expected = earns ? Rules.PointsByStage(stage) : 0;
        Assert.Equal(expected, Number(reply["Contents"]!["ClanPoint"]));
        Assert.Equal(expected, PlayerClanPoint(server, account));
    }

    private static double PlayerClanPoint(ServerFixture server, long account) => server.Server.Accounts.FindClanMembership(account)!.ClanPoint;

    [Fact]
    public async Task A_prestige_outside_a_clan_earns_nothing_and_carries_no_clan_block()
    {
        // The date lies in the play part and stage 250 earns points elsewhere in these tests, so
        // the missing clan is the only reason for the zero.
        var clock = new ManualClock(InPlay());
        await using var server = await ServerFixture.StartOwnAsync(o => o.Clock = clock);
        var (client, token, _) = await NewAccountAsync(server, clock, r =>
        {
            r["ClearStage"] = 250;
            r["MaxClearStage"] = 250;
        });
        using var _ = client;
        var (_, reply) = await client.PostJsonAsync("Player/Prestige", """{"ClearStage": 250}""", token);
        Assert.Equal(0, Number(reply["Contents"]!["ClanPoint"]));
        Assert.Null(reply["Contents"]!["ClanSync"]);
    }

    /// <summary>
    /// Reads up to 100 messages from the start of the chat, keeps those of type System and joins
    /// each text with the player's name. The store's order is kept, so the result can be compared
    /// with the order of events.
    /// </summary>
    private static List<string> SystemLines(ServerFixture server, long clanId) =>
        server.Server.Accounts.ClanChatSince(clanId, 0, 100)
            .Where(m => m["Type"]?.GetValue<string>() == "System")
            .Select(m => m["Contents"]!.GetValue<string>() + " " + m["Name"]!.GetValue<string>())
            .ToList();

    [Fact]
    public async Task Joining_leaving_and_a_removal_put_the_clans_own_lines_into_its_chat()
    {
        var clock = new ManualClock(InPlay());
        await using var server = await ServerFixture.StartOwnAsync(o => o.Clock = clock);
        // The code is set here because the players join with it over HTTP, and the stage limit of
        // 0 lets in accounts whose best stage is 100.
        var (clanId, _) = server.Server.Accounts.CreateClan(new JsonObject { ["Name"] = "Guard", ["Code"] = "GUARD1", ["StageLimit"] = 0 }, clock.Now);
        using var ann = await JoinAsync(server, clock, clanId, "Ann", "Master", 100);
        var (bobClient, bobToken, bobAccount) = await NewAccountAsync(server, clock, r => (r["Name"], r["MaxClearStage"]) = ("Bob", 100));
        using var bob = new Member(bobClient, bobToken, bobAccount, "");
        var (carlClient, carlToken, carlAccount) = await NewAccountAsync(server, clock, r => (r["Name"], r["MaxClearStage"]) = ("Carl", 100));
        using var carl = new Member(carlClient, carlToken, carlAccount, "");

        Assert.Equal("Member", (await bob.Post("Player/ClanJoin", new JsonObject { ["Code"] = "GUARD1" })).Reply["Contents"]!["Info"]!["Role"]!.GetValue<string>());
        await carl.Post("Player/ClanJoin", new JsonObject { ["Code"] = "GUARD1" });
        await bob.Post("Player/ClanLeave", []);
        // Carl joined by request, so his clan token is looked up in the store. This has to happen
        // before the kick, which ends the membership that holds it.
        var carlToken2 = server.Server.Accounts.FindClanMembership(carlAccount)!.MemberToken;
        Assert.Equal(200, (await ann.Post("Clan/MemberKick", new JsonObject { ["ClanToken"] = carlToken2 })).Status);

        // The lines follow the order of the requests. Ann has none, as she was added through the
        // store.
        Assert.Equal(
            [$"{ClanSystemLines.Joined} Bob", $"{ClanSystemLines.Joined} Carl", $"{ClanSystemLines.Left} Bob", $"{ClanSystemLines.Kicked} Carl"],
            SystemLines(server, clanId));
        // The lines reach the members' chat poll as any message does.
        var (_, polled) = await ann.Post("Chatting/SyncChat", new JsonObject { ["PlayerToken"] = ann.ClanToken, ["ClanToken"] = server.Server.Accounts.FindClanMembership(ann.Account)!.GlobalToken });
        Assert.Equal(4, polled["Contents"]!["Chat"]!.AsObject().Count);
    }

    [Fact]
    public async Task The_auto_kick_removes_members_idle_longer_than_the_clans_days_but_never_a_master()
    {
        var start = DateTimeOffset.UtcNow;
        var clock = new ManualClock(start);
        await using var server = await ServerFixture.StartOwnAsync(o => o.Clock = clock);
        var (clanId, global) = server.Server.Accounts.CreateClan(new JsonObject { ["Name"] = "Guard", ["AutoKick"] = 7 }, clock.Now);
        using var ann = await JoinAsync(server, clock, clanId, "Ann", "Master", 100);
        // A second master who sends no request at all. He grows as idle as Bob, so his role is the
        // only thing that can keep him in the clan.
        using var idleMaster = await JoinAsync(server, clock, clanId, "Old", "Master", 100);
        using var bob = await JoinAsync(server, clock, clanId, "Bob", "Member", 100);
        using var carl = await JoinAsync(server, clock, clanId, "Carl", "Member", 100);

        // Five idle days are within the clan's seven: nobody goes.
        clock.Now = start.AddDays(5);
        await ann.Post("Player/ClanInfo", []);
        Assert.Equal(4, server.Server.Accounts.ClanMembers(clanId).Count);

        // Eight days on, Carl has played since and Bob has not; the caller counts as present.
        clock.Now = start.AddDays(8);
        // Carl's update gives his record a new time on day 8, so he is not idle when the check
        // runs. It has to come before Ann's request, which sets that check off.
        await carl.Post("Player/Update", new JsonObject { ["Gold"] = 5 });
        // Bob was last active on day 0, and 8 days is more than the 7 allowed, so this sync
        // removes him. Ann's own reply carries no State, which shows that the caller was not
        // kicked.
        var (_, sync) = await ann.Post("Clan/SyncInfo2", new JsonObject { ["ClanToken"] = ann.ClanToken, ["ClanGlobalToken"] = global });
        Assert.Null(sync["Contents"]!["State"]);
        Assert.Equal(["Ann", "Carl", "Old"], server.Server.Accounts.ClanMembers(clanId)
            .Select(m => server.Server.Accounts.LoadPlayer(m.AccountId)!["Name"]!.GetValue<string>()).Order());
        Assert.Equal([$"{ClanSystemLines.Kicked} Bob"], SystemLines(server, clanId));
        // Bob learns of the removal from his next request, which still works under his old session
        // and returns the kicked state.
        var (_, bobs) = await bob.Post("Player/ClanInfo", []);
        Assert.Equal("STR_Clan_Kicked", bobs["Contents"]!["State"]!.GetValue<string>());
    }
}
