/*
 * Drives the clan chat, clan sync and member profile endpoints as signed-in players and reads the
 * JSON replies back. FixtureClanAsync creates a clan straight in the server's account store and
 * NewMemberAsync adds fresh accounts to it; Post then sends a body, built by Chat or in the test,
 * under the caller's session. The class fixture shares one server between the tests, so each test
 * creates its own clan to keep chat lines and members apart. Refused requests are checked by
 * status and Error text, while a lost or missing membership shows as a State inside Contents.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Clan;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The chat server's clan module against the local server over HTTP: a fixture clan with two members (and a third
/// player in another clan). The session token says who calls; a member's token in the clan is a public id that
/// works only as the caller's own.
/// </summary>
public sealed class ClanApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Keeps three identifiers apart: Token is the session sent with a request, ClanToken is this
    /// player's public id inside the clan, and Clan is the clan's global token. The record owns its
    /// client, so whoever receives a Member must dispose it.
    /// </summary>
    private sealed record Member(WireTestClient Client, string Token, long Account, string ClanToken, string Clan) : IDisposable
    {
        public void Dispose() => Client.Dispose();
    }

    /// <summary>
    /// Both memberships are written to the store without a join request, Ann as Master and Bob as
    /// Member. The calling test takes ownership of both records.
    /// </summary>
    private async Task<(Member Ann, Member Bob)> FixtureClanAsync()
    {
        var store = fixture.Server.Accounts;
        var (clanId, global) = store.CreateClan(new JsonObject { ["Name"] = "Guard", ["ClanPoint"] = 150, ["Tactics"] = new JsonObject { ["Ballista"] = 1 } }, DateTimeOffset.UtcNow);
        var ann = await NewMemberAsync("Ann", clanId, global, "Master");
        var bob = await NewMemberAsync("Bob", clanId, global, "Member");
        return (ann, bob);
    }

    private async Task<Member> NewMemberAsync(string name, long clanId, string global, string role)
    {
        // The account has to exist first, because AddClanMember takes its id and returns the clan
        // token that the record then carries.
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Name"] = name);
        var clanToken = fixture.Server.Accounts.AddClanMember(clanId, account, role, DateTimeOffset.UtcNow);
        return new Member(client, token, account, clanToken, global);
    }

    /// <summary>
    /// The session sent is the caller's own, whatever the body claims. That is what lets a test put
    /// Ann's clan token into a request made by Bob.
    /// </summary>
    private static Task<(int Status, JsonObject Reply)> Post(Member caller, string path, JsonObject body) =>
        caller.Client.PostJsonAsync(path, body.ToJsonString(), caller.Token);

    /// <summary>
    /// With own left null the body carries the caller's clan token, and a cursor of 0 asks for the
    /// chat from its start. Without text the body has no Contents field at all, which is the form
    /// the polls use.
    /// </summary>
    private static JsonObject Chat(Member caller, string? own = null, double cursor = 0, string? text = null)
    {
        var body = new JsonObject { ["PlayerToken"] = own ?? caller.ClanToken, ["ClanToken"] = caller.Clan, ["LastUpdateTime"] = cursor };
        if (text is not null)
            body["Contents"] = text;
        return body;
    }

    private static JsonNode Contents(JsonObject reply) => reply["Contents"]!;

    [Fact]
    public async Task Two_members_chat_and_a_poll_brings_only_what_is_newer_than_its_cursor()
    {
        var (ann, bob) = await FixtureClanAsync();
        using var annClient = ann;
        using var bobClient = bob;

        var (status, sent) = await Post(ann, "Chatting/ChatSend", Chat(ann, text: "hello clan"));
        Assert.Equal(200, status);
        var mine = Contents(sent)["Chat"]!.AsObject().Single().Value!;
        Assert.Equal(("hello clan", ann.ClanToken, "Ann"), (mine["Contents"]!.GetValue<string>(), mine["Token"]!.GetValue<string>(), mine["Name"]!.GetValue<string>()));

        // Bob's first poll starts from 0 and gets Ann's line. Its LastUpdateTime becomes his next
        // cursor, so after his own send the second poll must bring "hi Ann" alone, without "hello
        // clan".
        var (_, polled) = await Post(bob, "Chatting/SyncChat", Chat(bob));
        var cursor = Contents(polled)["LastUpdateTime"]!.GetValue<double>();
        Assert.Equal(["hello clan"], Contents(polled)["Chat"]!.AsObject().Select(m => m.Value!["Contents"]!.GetValue<string>()));

        await Post(bob, "Chatting/ChatSend", Chat(bob, cursor: cursor, text: "hi Ann"));
        var (_, again) = await Post(bob, "Chatting/SyncChat", Chat(bob, cursor: cursor));
        Assert.Equal(["hi Ann"], Contents(again)["Chat"]!.AsObject().Select(m => m.Value!["Contents"]!.GetValue<string>()));
        // When no message is newer than the cursor, Chat reads as null in the reply instead of
        // being an empty object.
        var (_, nothing) = await Post(bob, "Chatting/SyncChat", Chat(bob, cursor: Contents(again)["LastUpdateTime"]!.GetValue<double>()));
        Assert.Null(Contents(nothing)["Chat"]);
    }

    [Fact]
    public async Task One_member_s_token_does_not_work_for_another()
    {
        var (ann, bob) = await FixtureClanAsync();
        using var annClient = ann;
        using var bobClient = bob;

        var (status, reply) = await Post(bob, "Chatting/ChatSend", Chat(bob, own: ann.ClanToken, text: "I am Ann"));
        Assert.Equal(ApiResult.RefusalStatus, status);
        Assert.Equal(ClanApis.NotOwnToken, reply["Error"]!.GetValue<string>());

        (status, _) = await Post(bob, "Clan/SyncInfo2", new JsonObject { ["ClanToken"] = ann.ClanToken, ["ClanGlobalToken"] = bob.Clan });
        Assert.Equal(ApiResult.RefusalStatus, status);

        // A poll from 0 by Ann herself shows that the refused send left no line in the clan's
        // chat.
        var (_, polled) = await Post(ann, "Chatting/SyncChat", Chat(ann));
        Assert.Null(Contents(polled)["Chat"]);
    }

    [Fact]
    public async Task The_sync_and_the_load_carry_the_clan_and_a_player_outside_it_is_told_so()
    {
        var (ann, bob) = await FixtureClanAsync();
        using var annClient = ann;
        using var bobClient = bob;

        var (_, sync) = await Post(ann, "Clan/SyncInfo2", new JsonObject { ["ClanToken"] = ann.ClanToken, ["ClanGlobalToken"] = ann.Clan });
        Assert.Equal(150, Contents(sync)["ClanPoint"]!.GetValue<int>());
        Assert.Equal(1, Contents(sync)["Tactics"]!["Ballista"]!.GetValue<int>());

        var (_, load) = await ann.Client.PostJsonAsync("Player/PlayGame", "{}", ann.Token);
        var info = Contents(load)["Clan"]!["Info"]!;
        Assert.Equal((ann.ClanToken, ann.Clan, "Master", "Guard"),
            (info["ClanToken"]!.GetValue<string>(), info["ClanGlobalToken"]!.GetValue<string>(), info["Role"]!.GetValue<string>(), info["Name"]!.GetValue<string>()));

        // Bob is removed in the store while his session stays valid, so his next requests are
        // answered with the kicked state inside Contents, and his next load has no clan block.
        fixture.Server.Accounts.RemoveClanMember(bob.Account);
        var (_, kicked) = await Post(bob, "Clan/SyncInfo2", new JsonObject { ["ClanToken"] = bob.ClanToken, ["ClanGlobalToken"] = bob.Clan });
        Assert.Equal("STR_Clan_Kicked", Contents(kicked)["State"]!.GetValue<string>());
        (_, kicked) = await Post(bob, "Chatting/SyncChat", Chat(bob));
        Assert.Equal("STR_Clan_Kicked", Contents(kicked)["State"]!.GetValue<string>());
        var (_, none) = await bob.Client.PostJsonAsync("Player/PlayGame", "{}", bob.Token);
        Assert.Null(Contents(none)["Clan"]);
    }

    [Theory]
    [InlineData("the ADMIN says", "STR_ClanChat_BannedWord")]
    [InlineData("   ", "STR_ClanChat_Empty")]
    [InlineData("two\nlines", "STR_ClanChat_BadText")]
    public async Task The_server_refuses_the_texts_the_client_should_not_send(string text, string error)
    {
        var (ann, bob) = await FixtureClanAsync();
        using var annClient = ann;
        using var bobClient = bob;

        var (status, reply) = await Post(ann, "Chatting/ChatSend", Chat(ann, text: text));

        Assert.Equal(ApiResult.RefusalStatus, status);
        Assert.Equal(error, reply["Error"]!.GetValue<string>());
        // 201 plain letters hold no banned word, blank text or line break, so length is the only
        // ground left for a refusal.
        var (_, long_) = await Post(ann, "Chatting/ChatSend", Chat(ann, text: new string('a', 201)));
        Assert.Equal("STR_ClanChat_TooLong", long_["Error"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_member_s_profile_is_found_by_the_public_token_inside_the_caller_s_clan_only()
    {
        var (ann, bob) = await FixtureClanAsync();
        using var annClient = ann;
        using var bobClient = bob;
        var (otherClan, otherGlobal) = fixture.Server.Accounts.CreateClan(new JsonObject { ["Name"] = "Other" }, DateTimeOffset.UtcNow);
        using var cid = await NewMemberAsync("Cid", otherClan, otherGlobal, "Master");

        var (_, profile) = await Post(ann, "Clan/Member", new JsonObject { ["ClanGlobalToken"] = ann.Clan, ["ClanToken"] = bob.ClanToken });
        Assert.Equal(("Bob", "Member"), (Contents(profile)["Name"]!.GetValue<string>(), Contents(profile)["Role"]!.GetValue<string>()));
        // A player who never changed the tapping hero's job shows the first job's icon when the tapping hero leads.
        Assert.Equal("Fighter", Contents(profile)["ClickerJob"]!.GetValue<string>());

        // Cid names his own clan, where Bob's token belongs to no member, and gets the not-member
        // state. Naming Ann's clan instead fails on Cid's side, since he is not in it, and gives
        // the kicked state.
        var (_, stranger) = await Post(cid, "Clan/Member", new JsonObject { ["ClanGlobalToken"] = cid.Clan, ["ClanToken"] = bob.ClanToken });
        Assert.Equal("STR_Clan_NotMember", Contents(stranger)["State"]!.GetValue<string>());
        var (_, foreign) = await Post(cid, "Clan/Member", new JsonObject { ["ClanGlobalToken"] = ann.Clan, ["ClanToken"] = bob.ClanToken });
        Assert.Equal("STR_Clan_Kicked", Contents(foreign)["State"]!.GetValue<string>());
    }
}
