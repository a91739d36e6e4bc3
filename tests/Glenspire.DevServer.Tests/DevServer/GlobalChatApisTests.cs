/*
 * Sends, polls and blocks as several signed-in players on one shared server, and checks what the
 * others get to see. NewPlayerAsync makes an account with a known name and stage and wraps it in
 * Player, whose Post adds that player's token. Lines stay on the server between tests, so the
 * checks look for a text or for the last line and not for a count. Each test makes its own
 * players, which keeps their send allowances and block lists apart.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Live;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The global chat against the local server over HTTP: the sender is the signed-in player whatever the body says,
/// a player sends at most the shipped "ChatBlockCheckCount" lines in "ChatBlockCheckPeriod" seconds, and the block
/// list lives in the server's record with the names the server knows.
/// </summary>
public sealed class GlobalChatApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Owns its client: disposing the player closes the connection, so tests hold players in using
    /// declarations.
    /// </summary>
    private sealed record Player(WireTestClient Client, string Token, long Account, string Code) : IDisposable
    {
        public Task<(int Status, JsonObject Reply)> Post(string path, JsonObject body) => Client.PostJsonAsync(path, body.ToJsonString(), Token);

        public void Dispose() => Client.Dispose();
    }

    /// <summary>
    /// The stage of 77 is a marker. Where it turns up in a chat line or a profile, the value came
    /// from the server's record.
    /// </summary>
    private async Task<Player> NewPlayerAsync(string name)
    {
        var (client, token, account) = await fixture.NewAccountAsync(r => { r["Name"] = name; r["MaxClearStage"] = 77; });
        return new Player(client, token, account, fixture.Server.Accounts.PlayerCodeOf(account)!);
    }

    /// <summary>
    /// In a request Contents is the text of the line, whereas in a reply it is the object that
    /// wraps the answer.
    /// </summary>
    private static JsonObject Line(string text, double cursor = 0, string language = "KR") =>
        new() { ["Language"] = language, ["Contents"] = text, ["LastUpdateTime"] = cursor };

    /// <summary>
    /// The lines come as an object and are read in the order of its keys, which is why Last gives
    /// the newest one. A reply without Chat counts as no lines.
    /// </summary>
    private static List<JsonNode> Chat(JsonObject reply) =>
        reply["Contents"]!["Chat"]?.AsObject().Select(m => m.Value!).ToList() ?? [];

    [Fact]
    public async Task The_sender_is_the_signed_in_player_and_a_forged_code_and_profile_count_for_nothing()
    {
        using var ann = await NewPlayerAsync("Ann");
        using var bob = await NewPlayerAsync("Bob");

        // The text is allowed to claim anything; what must not count are the code and profile
        // added beside it.
        var forged = Line("I am Bob");
        forged["PlayerCode"] = bob.Code;
        forged["Player"] = new JsonObject { ["Name"] = "Bob", ["MaxClearStage"] = 99999 };
        var (status, sent) = await ann.Post("Chatting/GlobalChatSend", forged);

        Assert.Equal(200, status);
        var mine = Chat(sent).Last();
        Assert.Equal((ann.Code, "Ann", 77.0), (mine["PlayerCode"]!.GetValue<string>(), mine["Name"]!.GetValue<string>(), mine["MaxClearStage"]!.GetValue<double>()));
        var (_, polled) = await bob.Post("Chatting/SyncGlobalChat", new JsonObject { ["Language"] = "KR" });
        Assert.Contains(Chat(polled), m => m["Contents"]!.GetValue<string>() == "I am Bob" && m["PlayerCode"]!.GetValue<string>() == ann.Code);
        // The same poll in another language must not show the line, so languages are separate
        // channels.
        var (_, english) = await bob.Post("Chatting/SyncGlobalChat", new JsonObject { ["Language"] = "EN" });
        Assert.DoesNotContain(Chat(english), m => m["Contents"]!.GetValue<string>() == "I am Bob");
        // A language that is not a plain known code is refused with an error, not answered with an
        // empty channel.
        Assert.Equal("STR_GlobalChat_Language", (await bob.Post("Chatting/SyncGlobalChat", new JsonObject { ["Language"] = "../KR" })).Reply["Error"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_fourth_line_within_the_period_is_refused_and_bad_texts_are_refused()
    {
        // The allowance goes by player, so a new one starts with all three lines unused.
        using var cid = await NewPlayerAsync("Cid");
        for (int i = 0; i < 3; i++)
            Assert.Equal(200, (await cid.Post("Chatting/GlobalChatSend", Line("line " + i, language: "EN"))).Status);

        var (status, reply) = await cid.Post("Chatting/GlobalChatSend", Line("one too many", language: "EN"));
        Assert.Equal((ApiResult.RefusalStatus, GlobalChatApis.TooMany), (status, reply["Error"]!.GetValue<string>()));

        // A new player again, because Cid has used up the allowance and would get TooMany in place
        // of the errors expected here.
        using var dan = await NewPlayerAsync("Dan");
        Assert.Equal("STR_ClanChat_TooLong", (await dan.Post("Chatting/GlobalChatSend", Line(new string('a', 201)))).Reply["Error"]!.GetValue<string>());
        Assert.Equal("STR_ClanChat_BannedWord", (await dan.Post("Chatting/GlobalChatSend", Line("hi admin"))).Reply["Error"]!.GetValue<string>());
        // Others' screens may read markup in a line, and a direction control turns the text around it.
        foreach (var line in new[] { "<b>x</b>", "look <color=#ff0000>here</color>", "gg ‮evol", "a⁧b" })
            Assert.Equal("STR_ClanChat_BadText", (await dan.Post("Chatting/GlobalChatSend", Line(line))).Reply["Error"]!.GetValue<string>());
        // Dan's six refused lines used up none of the three he may send, or this one would fail.
        // It also shows that a lone "<" is not taken for markup.
        Assert.Equal(200, (await dan.Post("Chatting/GlobalChatSend", Line("I <3 this"))).Status);
    }

    [Fact]
    public async Task The_block_list_keeps_the_server_s_names_and_a_profile_is_found_by_player_code()
    {
        using var eve = await NewPlayerAsync("Eve");
        using var fay = await NewPlayerAsync("Fay");

        // The name in the body is false on purpose; the list must show the one from Fay's record.
        var (_, blocked) = await eve.Post("Player/AddBlackList", new JsonObject { ["PlayerCode"] = fay.Code, ["Name"] = "Someone else" });
        Assert.Equal(("Fay", fay.Code), (blocked["Contents"]!["BlackList"]![fay.Code]!.GetValue<string>(), blocked["Contents"]!["PlayerCode"]!.GetValue<string>()));
        // The list also has to arrive with the account load, where it sits under ChatSetting.
        var (_, load) = await eve.Client.PostJsonAsync("Player/PlayGame", "{}", eve.Token);
        Assert.Equal("Fay", load["Contents"]!["ChatSetting"]!["BlackList"]![fay.Code]!.GetValue<string>());
        // Blocking oneself is refused with the same error as a player who does not exist.
        Assert.Equal("STR_Error_NoPlayer", (await eve.Post("Player/AddBlackList", new JsonObject { ["PlayerCode"] = eve.Code })).Reply["Error"]!.GetValue<string>());

        var (_, removed) = await eve.Post("Player/RemoveBlackList", new JsonObject { ["PlayerCode"] = fay.Code });
        // The block list must still be present as an empty object once its last entry is gone.
        Assert.Empty(removed["Contents"]!["BlackList"]!.AsObject());

        var (_, profile) = await eve.Post("Chatting/GetPlayerDetail", new JsonObject { ["PlayerCode"] = fay.Code });
        Assert.Equal(("Fay", 77.0), (profile["Contents"]!["Name"]!.GetValue<string>(), profile["Contents"]!["MaxClearStage"]!.GetValue<double>()));
    }
}
