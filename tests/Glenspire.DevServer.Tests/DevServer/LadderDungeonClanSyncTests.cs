using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The exceed and gear dungeons' clear replies, played and instant, over HTTP: a member's carry the clan block as
/// "ClanSync" (as the prestige reply does) and earn the clan no points; an account outside a clan gets none; a clear
/// answered again carries the block as it stands then, beside the kept grant.
/// </summary>
public sealed class LadderDungeonClanSyncTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static double Number(JsonNode? node) => PlayerRecord.Number(node);

    // An account with keys and stage 3 of both dungeons cleared, so stage 3 can be played again or cleared instantly.
    private Task<(WireTestClient Client, string Token, long Account)> NewAccountAsync() => fixture.NewAccountAsync(r =>
    {
        r["ExceedKey"] = 5;
        r["ExceedDungeon"] = new JsonObject { ["ExceedClearStage"] = 3 };
        r["GearKey"] = 5;
        r["GearDungeon"] = new JsonObject { ["GearClearStage"] = 3 };
    });

    // The clear of stage 3: instant at once, or played (entered, then its run's clear).
    private static async Task<(int Status, JsonObject Reply)> ClearAsync(WireTestClient client, string token, string dungeon, bool instant)
    {
        if (instant)
            return await client.PostJsonAsync($"Player/{dungeon}InstantClear", $$"""{"{{dungeon}}Stage": 3, "Instant": true}""", token);
        var (entered, enter) = await client.PostJsonAsync($"Player/{dungeon}Enter", """{"DungeonID": 3}""", token);
        Assert.Equal(200, entered);
        string run = enter["Contents"]!["RunID"]!.GetValue<string>();
        return await client.PostJsonAsync($"Player/{dungeon}Clear", $$"""{"{{dungeon}}Stage": 3, "RunID": "{{run}}", "Damages": {} }""", token);
    }

    [Theory]
    [InlineData("ExceedDungeon", false)]
    [InlineData("ExceedDungeon", true)]
    [InlineData("GearDungeon", false)]
    [InlineData("GearDungeon", true)]
    public async Task A_members_clear_carries_the_clan_block_and_earns_no_points_and_an_outsiders_carries_none(string dungeon, bool instant)
    {
        var now = DateTimeOffset.UtcNow;
        var (clanId, global) = fixture.Server.Accounts.CreateClan(new JsonObject { ["Name"] = "Guard", ["ClanPoint"] = 120 }, now);
        var (member, memberToken, memberAccount) = await NewAccountAsync();
        using var ownedMember = member;
        string clanToken = fixture.Server.Accounts.AddClanMember(clanId, memberAccount, "Member", now);
        var (outsider, outsiderToken, _) = await NewAccountAsync();
        using var ownedOutsider = outsider;

        var (status, reply) = await ClearAsync(member, memberToken, dungeon, instant);

        Assert.Equal(200, status);
        var contents = reply["Contents"]!;
        Assert.Equal(3, Number(contents["Stage"]));
        var info = contents["ClanSync"]!["Info"]!;
        Assert.Equal((global, clanToken, "Member"),
            (info["ClanGlobalToken"]!.GetValue<string>(), info["ClanToken"]!.GetValue<string>(), info["Role"]!.GetValue<string>()));
        Assert.Equal((120, 0), (Number(info["ClanPoint"]), Number(info["PlayerClanPoint"])));
        Assert.NotNull(contents["ClanSync"]!["NextRewardTime"]);
        Assert.Null(contents["ClanPoint"]);
        Assert.Equal(120, Number(fixture.Server.Accounts.LoadClan(clanId)!["ClanPoint"]));
        Assert.Equal(0, fixture.Server.Accounts.FindClanMembership(memberAccount)!.ClanPoint);

        var (outsiderStatus, outsiderReply) = await ClearAsync(outsider, outsiderToken, dungeon, instant);
        Assert.Equal(200, outsiderStatus);
        Assert.Equal(3, Number(outsiderReply["Contents"]!["Stage"]));
        Assert.Null(outsiderReply["Contents"]!["ClanSync"]);
    }

    [Theory]
    [InlineData("ExceedDungeon", "ExceedStone")]
    [InlineData("GearDungeon", "GearStone")]
    public async Task A_clear_answered_again_keeps_its_grant_and_carries_the_clan_block_as_it_stands_then(string dungeon, string stones)
    {
        var now = DateTimeOffset.UtcNow;
        var (client, token, account) = await NewAccountAsync();
        using var owned = client;
        var (entered, enter) = await client.PostJsonAsync($"Player/{dungeon}Enter", """{"DungeonID": 3}""", token);
        Assert.Equal(200, entered);
        string clear = $$"""{"{{dungeon}}Stage": 3, "RunID": "{{enter["Contents"]!["RunID"]!.GetValue<string>()}}"}""";

        // Cleared outside a clan, then the clear sent again once the account has joined one.
        var (_, first) = await client.PostJsonAsync($"Player/{dungeon}Clear", clear, token);
        Assert.Null(first["Contents"]!["ClanSync"]);
        var (clanId, global) = fixture.Server.Accounts.CreateClan(new JsonObject { ["Name"] = "Late" }, now);
        fixture.Server.Accounts.AddClanMember(clanId, account, "Master", now);
        var (status, again) = await client.PostJsonAsync($"Player/{dungeon}Clear", clear, token);

        Assert.Equal(200, status);
        Assert.Equal(Number(first["Contents"]![stones]), Number(again["Contents"]![stones]));
        Assert.Equal(Number(first["Contents"]![stones]), Number(fixture.Server.Accounts.LoadPlayer(account)![stones]));
        Assert.Equal(global, again["Contents"]!["ClanSync"]!["Info"]!["ClanGlobalToken"]!.GetValue<string>());

        // A refused clear (no such run) carries no block.
        var (refused, refusal) = await client.PostJsonAsync($"Player/{dungeon}Clear", $$"""{"{{dungeon}}Stage": 3, "RunID": "nope"}""", token);
        Assert.NotEqual(200, refused);
        Assert.DoesNotContain("ClanSync", refusal.ToJsonString(), StringComparison.Ordinal);
    }
}
