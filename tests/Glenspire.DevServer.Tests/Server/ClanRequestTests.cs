/*
 * Drives the game's clan and chat commands against a development server running in process and
 * checks both sides: the session and player data in the game, and the server's store or its
 * replies to a second account. The scenarios that need a ready clan start in JoinFixtureClanAsync,
 * which signs the game in, builds the clan directly in the store and then makes the game ask for
 * it; the others sign in themselves because they begin without one. Game commands run by name
 * through RunAsync, and the assertions then read the session they changed. The server fixture is
 * shared between the tests of the class.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The clan of a game against the local server in process: the game's player and a second member (another account,
/// over the wire) share a fixture clan; the game learns its clan from "ClanInfo", chats with the other member, and
/// runs the whole leave cleanup when a header request is answered 401.
/// </summary>
public sealed class ClanRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public ClanRequestTests(ServerFixture fixture)
        : base(fixture)
    {
    }

    /// <summary>
    /// Read through KVGame at each use, so it follows the session if that is replaced. Indexing a
    /// missing path gives an entity that counts as false, which is why the tests can pass entries
    /// straight to Assert.True and Assert.False.
    /// </summary>
    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// Returns Bob's wire client, his session token, his member token and the clan's global token.
    /// The order matters: signing in comes first because Ann's account is then looked up by AuthId,
    /// and "RequestClanInfo" comes last because the store is changed behind the game's back and the
    /// game knows nothing of the clan until it asks. The caller owns the client and must dispose
    /// it.
    /// </summary>
    private async Task<(WireTestClient Client, string Token, string ClanToken, string Clan)> JoinFixtureClanAsync()
    {
        await SignInAsync(new JsonObject { ["Name"] = "Ann", ["NicknameChangeCount"] = 1, ["MaxClearStage"] = 50 }, _ => { });
        var store = Fixture.Server.Accounts;
        var (clanId, global) = store.CreateClan(new JsonObject { ["Name"] = "Guard", ["ClanPoint"] = 10 }, DateTimeOffset.UtcNow);
        store.AddClanMember(clanId, store.FindByAuthId(AuthId)!.Id, "Master", DateTimeOffset.UtcNow);
        var (client, token, account) = await Fixture.NewAccountAsync(r => r["Name"] = "Bob");
        // AddClanMember returns the token that identifies Bob inside the clan. It differs from his
        // session token: chat requests carry the member token in the body and the session token
        // beside it.
        var bobToken = store.AddClanMember(clanId, account, "Member", DateTimeOffset.UtcNow);
        await RunAsync("RequestClanInfo");
        return (client, token, bobToken, global);
    }

    /// <summary>
    /// Runs the exchange in a fixed order: the game sends, Bob sends and finds the game's line in
    /// his reply, then the game syncs and receives Bob's line. Syncing before Bob's post would
    /// leave the game with its own line alone.
    /// </summary>
    [Fact]
    public async Task Two_members_of_one_clan_chat_and_each_sees_the_other_s_line_as_another_s()
    {
        var (bob, bobSession, bobToken, clan) = await JoinFixtureClanAsync();
        // Here the underscore is a real local, not a discard: it holds the client so that it is
        // disposed when the test ends, even after a failed assertion.
        using var _ = bob;
        Assert.Equal("Guard", Session["Clan"]["Info"]["Name"].ToString());

        Player["ClanChat"]["ChatInput"] = "hello from the game";
        await RunAsync("RequestClanChatSend");
        // A LastUpdateTime of 0 asks from the beginning, so the reply also holds the line the game
        // sent before Bob's. In this body "ClanToken" is the clan's global token and "PlayerToken"
        // the member's own.
        var body = new JsonObject { ["PlayerToken"] = bobToken, ["ClanToken"] = clan, ["Contents"] = "hi Ann", ["LastUpdateTime"] = 0 };
        var (status, reply) = await bob.PostJsonAsync("Chatting/ChatSend", body.ToJsonString(), bobSession);
        Assert.Equal(200, status);
        Assert.Contains(reply["Contents"]!["Chat"]!.AsObject(), m => m.Value!["Contents"]!.GetValue<string>() == "hello from the game");

        await RunAsync("RequestClanSyncChat");

        // Date rows are dropped because they are not messages. Type, name and text are joined into
        // one string so that a single comparison checks who is shown as the speaker as well as the
        // order of the lines.
        var lines = Glenspire.Clan.Chat.ChatRing.Entries(Player["ClanChat"]).Where(e => e["Type"].ToString() != "Date")
            .Select(e => $"{e["Type"]}:{e["Name"]}:{e["Contents"]}").ToList();
        Assert.Equal(["Me:Ann:hello from the game", "Other:Bob:hi Ann"], lines);
        Assert.False(Session["Clan"]["ChatUpdate"]);
        Assert.False(Errors);
    }

    /// <summary>
    /// Changes the clan in the server's store only, then shows that opening the popup fetches the
    /// new artifacts. Both the clan info kept in the session and the list built for the popup must
    /// carry the level and experience.
    /// </summary>
    [Fact]
    public async Task The_artifact_popup_shows_the_clan_s_artifacts_as_the_server_records_them()
    {
        var (bob, _, _, _) = await JoinFixtureClanAsync();
        using var _ = bob;
        var store = Fixture.Server.Accounts;
        long account = store.FindByAuthId(AuthId)!.Id, clanId = store.FindClanMembership(account)!.ClanId;
        var clan = store.LoadClan(clanId)!;
        // A member's raid kill raised the banner since the game last heard of the clan.
        clan["Artifacts"] = new JsonObject { ["RaidBanner"] = new JsonObject { ["Level"] = 2, ["Exp"] = 30 } };
        // The changed copy reaches the server's data only through SaveClan inside this callback;
        // editing the loaded object is not relied on to do it. The returned 0 is not used by the
        // test.
        store.ChangeClan(account, DateTimeOffset.UtcNow, () => new JsonObject(), (_, clans) =>
        {
            clans.SaveClan(clanId, clan);
            return 0;
        });
        // Confirms that the game still holds the old clan. Without this check the later assertions
        // could pass although the popup had fetched nothing.
        Assert.False(Session["Clan"]["Info"]["Artifacts"]["RaidBanner"]);

        await RunAsync("ClanArtifactsOn");

        Assert.Equal((2, 30), (Session["Clan"]["Info"]["Artifacts"]["RaidBanner"]["Level"].GetInt(), Session["Clan"]["Info"]["Artifacts"]["RaidBanner"]["Exp"].GetInt()));
        var shown = Session["ClanView"]["ClanArtifacts"]["List"]["RaidBanner"];
        Assert.Equal((2, 30), (shown["Level"].GetInt(), shown["Exp"].GetInt()));
        Assert.False(Errors);
    }

    /// <summary>
    /// Bob is signed in properly and names the right clan, so the member token is the one thing
    /// wrong in his request. The server has to compare that token with the account behind the
    /// session to refuse it.
    /// </summary>
    [Fact]
    public async Task The_game_s_member_token_does_not_work_for_another_account()
    {
        var (bob, bobSession, _, clan) = await JoinFixtureClanAsync();
        using var _ = bob;
        // Naming trap: inside the game's clan info, "ClanToken" is the member's own token, so it
        // goes into "PlayerToken" below, while the request's "ClanToken" takes the clan's global
        // token.
        var annToken = Session["Clan"]["Info"]["ClanToken"].ToString();

        var body = new JsonObject { ["PlayerToken"] = annToken, ["ClanToken"] = clan, ["Contents"] = "I am Ann", ["LastUpdateTime"] = 0 };
        var (status, reply) = await bob.PostJsonAsync("Chatting/ChatSend", body.ToJsonString(), bobSession);

        Assert.Equal(ApiResult.RefusalStatus, status);
        Assert.Equal(ClanApis.NotOwnToken, reply["Error"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_401_to_the_sync_runs_the_whole_leave_cleanup()
    {
        var (bob, _, _, _) = await JoinFixtureClanAsync();
        using var _ = bob;
        // An old chat line and an open clan view are planted first, so the assertions after the
        // sync prove that the cleanup removed something and did not merely find it empty.
        Player["ClanChat"]["List"]["0"]["Contents"] = "old";
        Session["ClanView"]["On"] = true;

        Fixture.Server.Switches.ForceStatus("Clan/SyncInfo2", 401, "STR_Error_InvalidToken");
        await RunAsync("RequestClanSyncInfo");

        Assert.False(Session["Clan"]);
        Assert.False(Player["Clan"]);
        Assert.False(Player["ClanChat"]);
        Assert.Equal("STR_Clan_Kicked", Session["ClanView"]["Error"].ToString());
        Assert.False(Session["ClanView"]["On"]);
    }

    /// <summary>
    /// Ann is the Master and Bob is still a member, which is what makes the server refuse. The
    /// refusal appears in the clan view's own "Error" entry, not in the general Errors list, and
    /// the window stays open over an unchanged clan.
    /// </summary>
    [Fact]
    public async Task A_master_who_would_leave_members_behind_is_told_so_and_stays_in_the_clan()
    {
        var (bob, _, _, _) = await JoinFixtureClanAsync();
        using var _ = bob;
        await RunAsync("ClanOn");
        Assert.True(Session["ClanView"]["On"]);

        await RunAsync("RequestClanLeave");

        Assert.Equal("STR_Clan_MemberExist", Session["ClanView"]["Error"].ToString());
        Assert.True(Session["ClanView"]["On"]);
        Assert.Equal("Guard", Session["Clan"]["Info"]["Name"].ToString());
        Assert.False(Errors);
    }

    [Fact]
    public async Task A_clan_name_of_blanks_is_refused_by_the_server_in_the_create_window()
    {
        // The record given at sign-in belongs to the server. The game's own Player is filled
        // separately below with the same stage, nickname count and gems, so that both sides agree
        // before the window opens.
        await SignInAsync(new JsonObject { ["Name"] = "Ann", ["NicknameChangeCount"] = 1, ["MaxClearStage"] = 300, ["Gem"] = 2000 }, _ => { });
        Player["MaxClearStage"] = 300;
        Player["NicknameChangeCount"] = 1;
        Player["Gem"] = 2000;
        await RunAsync("ClanOn");
        await RunAsync("Clan_WelcomeCreate");
        Session["ClanView"]["Create"]["ClanInfo"]["Name"] = "   ";

        await RunAsync("RequestClanCreate");

        // A refused creation must cost nothing: the create window stays open for another name, no
        // clan info appears, and the gems are still the 2000 the player began with.
        Assert.Equal("STR_Clan_RequireName", Session["ClanView"]["Error"].ToString());
        Assert.True(Session["ClanView"]["Create"]);
        Assert.False(Session["Clan"]["Info"]);
        Assert.Equal(2000, Player["Gem"].GetDouble());
        Assert.False(Errors);
    }

    [Fact]
    public async Task A_failed_clan_info_ends_the_pending_opening()
    {
        await SignInAsync(new JsonObject { ["Name"] = "Ann", ["NicknameChangeCount"] = 1, ["MaxClearStage"] = 50 }, _ => { });
        Player["MaxClearStage"] = 50;
        Player["NicknameChangeCount"] = 1;
        // Marks the clan data as timed out, so that the opening below has to ask the server
        // instead of using what the game holds.
        Game.OnReceiveClanInfo(ClanBlock("""{ "ClanTimeOut": "True" }"""));
        Fixture.Server.Switches.ForceStatus("Player/ClanInfo", 500, "STR_Error_Server");

        await RunAsync("ClanOn");

        // The failure ends the waiting "ClanOn" request but leaves "ClanTimeOut" set, so the next
        // opening does not mistake the old data for fresh. The second call needs the forced 500 to
        // be used up by the first, since nothing clears it in between.
        Assert.False(Session["ClanOn"]);
        Assert.True(Session["ClanTimeOut"]);
        await RunAsync("ClanOn");   // the next opening asks again; the answer opens the welcome screens
        Assert.False(Session["ClanOn"]);
        Assert.False(Session["ClanTimeOut"]);
        Assert.True(Session["ClanView"]["Welcome"]);
    }

    /// <summary>
    /// Follows one clan from the welcome screen to a kick. The steps build on each other: creation
    /// yields the code Bob joins with, his join yields the token that finds his row, and that row
    /// is the context for the role change and the kick.
    /// </summary>
    [Fact]
    public async Task The_game_founds_a_clan_from_the_directory_and_another_account_joins_it_by_its_code()
    {
        await SignInAsync(new JsonObject { ["Name"] = "Ann", ["NicknameChangeCount"] = 1, ["MaxClearStage"] = 300, ["Gem"] = 2000 }, _ => { });
        Player["MaxClearStage"] = 300;
        Player["NicknameChangeCount"] = 1;
        Player["Gem"] = 2000;
        Player["PlayerCode"] = Fixture.Server.Accounts.PlayerCodeOf(Fixture.Server.Accounts.FindByAuthId(AuthId)!.Id);
        await RunAsync("ClanOn");
        Assert.True(Session["ClanView"]["Welcome"]);
        Assert.False(Errors);

        await RunAsync("Clan_WelcomeCreate");
        Session["ClanView"]["Create"]["ClanInfo"]["Name"] = "Wardens";
        await RunAsync("RequestClanCreate");

        var info = Session["Clan"]["Info"];
        Assert.Equal(("Wardens", "Master"), (info["Name"].ToString(), info["Role"].ToString()));
        // The price is not written down here: the game must show the same gems as the server's
        // record, and fewer than the 2000 it started with.
        Assert.Equal(ServerRecord()["Gem"]!.GetValue<double>(), Player["Gem"].GetDouble());
        Assert.True(Player["Gem"].GetDouble() < 2000);
        Assert.True(Session["ClanView"]["On"]);
        Assert.Equal("Chat", Session["ClanView"]["Tabs"].ToString());
        var lines = Glenspire.Clan.Chat.ChatRing.Entries(Player["ClanChat"]).Select(e => $"{e["Type"]}:{e["Contents"]}").ToList();
        Assert.Equal(["Date:", "System:STR_ClanCrateChat"], lines.Take(2));

        var (bob, bobSession, _) = await Fixture.NewAccountAsync(r => { r["Name"] = "Bob"; r["MaxClearStage"] = 300; });
        using var _ = bob;
        var (status, joined) = await bob.PostJsonAsync("Player/ClanJoin", new JsonObject { ["Code"] = info["RawCode"].ToString() }.ToJsonString(), bobSession);
        Assert.Equal(200, status);
        Assert.Equal(info["ClanGlobalToken"].ToString(), joined["Contents"]!["Info"]!["ClanGlobalToken"]!.GetValue<string>());
        var bobToken = joined["Contents"]!["Info"]!["ClanToken"]!.GetValue<string>();

        // The member list, a role change through the chooser and its confirmation, then a kick.
        await RunAsync("Clan_Info");
        await RunAsync("MyClanMembersOn", info);
        // The same view entity is kept for the rest of the test, so the commands have to update it
        // in place; replacing it would leave these assertions reading stale data.
        var view = Session["ClanView"];
        // Sorted before comparing, so the test does not depend on the order in which the members
        // are listed.
        Assert.Equal(["Ann", "Bob"], view["Members"]["List"].Select(m => m["Name"].ToString()).Order());
        Assert.Equal("Ann", view["Members"]["MyInfo"]["Name"].ToString());
        await RunAsync("ClanMemberOn", view["Members"]["List"][bobToken]);
        Assert.True(view["Member"]["Settable"]);
        await RunAsync("ClanMemberChangeRoleOn", view["Member"]);
        await RunAsync("ChangeRoleTo", view["MemberRole"]["Roles"]["Officer"]);
        // The chosen role takes effect only at the request that follows. Afterwards the row in the
        // list and the open member window must both say Officer, and the role chooser must be
        // gone.
        await RunAsync("ConfirmClanMemberChangeRoleOn", view);
        await RunAsync("RequestClanMemberChangeRole", view["Member"]);
        Assert.Equal(("Officer", "Officer"), (view["Members"]["List"][bobToken]["Role"].ToString(), view["Member"]["Role"].ToString()));
        Assert.False(view["MemberRole"]);
        await RunAsync("RequestClanMemberKick", view["Member"]);
        Assert.Equal(["Ann"], view["Members"]["List"].Select(m => m["Name"].ToString()));
        Assert.False(view["Member"]);
        Assert.False(Errors);
    }

    /// <summary>
    /// Bob posts with Ann's player code and Ann's name in the body. The server accepts the line
    /// with 200 but shows it under the sender's real account, so the game lists it as "Other:Bob"
    /// and never as its own.
    /// </summary>
    [Fact]
    public async Task The_global_chat_carries_the_game_s_line_under_its_own_code_and_a_forged_code_does_not_pass_as_the_game()
    {
        await SignInAsync(new JsonObject { ["Name"] = "Ann", ["MaxClearStage"] = 60 }, _ => { });
        var code = Fixture.Server.Accounts.PlayerCodeOf(Fixture.Server.Accounts.FindByAuthId(AuthId)!.Id)!;
        Player["PlayerCode"] = code;
        // The language is set before the chat is initialised and matches the "EN" in Bob's body,
        // so both lines can meet in the same chat.
        Session["Options"]["Language"] = "EN";
        Glenspire.Clan.Chat.GlobalChatCommands.Of(Headless.Runtime).InitGlobalChat();

        Session["GlobalChat"]["ChatInput"] = "hello world from the game";
        await RunAsync("RequestGlobalChatSend");
        var (bob, bobSession, _) = await Fixture.NewAccountAsync(r => r["Name"] = "Bob");
        using var _ = bob;
        var forged = new JsonObject { ["Language"] = "EN", ["PlayerCode"] = code, ["Contents"] = "I am Ann", ["Player"] = new JsonObject { ["Name"] = "Ann" } };
        var (status, reply) = await bob.PostJsonAsync("Chatting/GlobalChatSend", forged.ToJsonString(), bobSession);
        Assert.Equal(200, status);
        Assert.Contains(reply["Contents"]!["Chat"]!.AsObject(), m => m.Value!["Contents"]!.GetValue<string>() == "hello world from the game");

        await RunAsync("RequestSyncGlobalChat");

        var lines = Glenspire.Clan.Chat.ChatRing.Entries(Session["GlobalChat"]).Where(e => e["Type"].ToString() is "Me" or "Other")
            .Select(e => $"{e["Type"]}:{e["Name"]}:{e["Contents"]}").ToList();
        Assert.Contains("Me:Ann:hello world from the game", lines);
        Assert.Contains("Other:Bob:I am Ann", lines);
        Assert.DoesNotContain("Me:Ann:I am Ann", lines);
        Assert.False(Errors);
    }

    private static KVEntity ClanBlock(string json) => JsonLoader.Parse(json)!;
}
