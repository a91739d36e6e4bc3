/*
 * Seeds an account's season-event block, posts enter and clear requests for it, and checks both
 * the reply and the record the server stored. Holding builds the seed, the fixture applies it to a
 * new account, and Event reads the stored block back. A clear needs the RunID that a successful
 * entry returned, so the entry has to come first. Two tests share the fixture's server and stay
 * apart by using their own accounts; the last starts a server of its own because it moves the
 * clock.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The season-event dungeon against the local server over HTTP during the shipped event: an entry priced and unlocked
/// by the server's data and record whatever cost the client sends, a clear of the entered run granting the dungeon's
/// coins and its unlock once (a repeated clear answers the same grant), and refusals that change nothing.
/// </summary>
public sealed class EventDungeonApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Raw JSON, spliced unquoted into a clear body so that it arrives as an object and not as a
    /// string.
    /// </summary>
    private const string Damages = """{"MaxDamage": 10, "Knight": {"CurrentDamage": 10, "MaxSingleDamage": 4}}""";

    /// <summary>
    /// Loads the record again on every call, so an assertion sees what the server stored and not an
    /// earlier copy.
    /// </summary>
    private JsonObject Event(long account) => (JsonObject)fixture.Server.Accounts.LoadPlayer(account)!["SeasonEvent"]!["Season1"]!;

    private static double Number(JsonNode? node) => PlayerRecord.Number(node);

    /// <summary>
    /// Replaces the whole SeasonEvent block. Both coin counts start at 5, so a grant of 120 must
    /// read 125 afterwards.
    /// </summary>
    private static Action<JsonObject> Holding(double keys, params string[] cleared) => r =>
    {
        var dungeons = new JsonObject();
        foreach (var id in cleared)
            dungeons[id] = new JsonObject { ["ClearCount"] = 1 };
        r["SeasonEvent"] = new JsonObject
        {
            ["Season1"] = new JsonObject { ["EventDungeonKey"] = keys, ["EventCoin"] = 5, ["AccumEventCoin"] = 5, ["EventDungeons"] = dungeons },
        };
    };

    /// <summary>
    /// With dungeon 1 cleared, one key is too few for dungeon 2. With ten keys, dungeon 2 is still
    /// locked while nothing is cleared, and dungeon 3 while only 1 is.
    /// </summary>
    [Theory]
    [InlineData(1, "2", "1", "STR_Error_NotEnoughEventDungeonKey")]
    [InlineData(10, "2", "", "STR_RequireLevel")]
    [InlineData(10, "3", "1", "STR_RequireLevel")]
    [InlineData(10, "9", "1", "STR_Error_NoEventDungeon")]
    [InlineData(10, "", "1", "STR_Error_NoEventDungeon")]
    public async Task An_entry_short_of_keys_or_locked_or_unknown_is_refused_whatever_cost_is_sent(double keys, string dungeon, string cleared, string error)
    {
        // An empty string stands for no cleared dungeon; passed on as it is, it would become an
        // entry with an empty id.
        var (client, token, account) = await fixture.NewAccountAsync(Holding(keys, cleared.Length > 0 ? [cleared] : []));
        using var owned = client;

        var (status, reply) = await client.PostJsonAsync("Player/EventDungeonEnter", $$$"""{"DungeonID": "{{{dungeon}}}", "Cost": 0, "Modes": {}}""", token);

        Assert.Equal(500, status);
        Assert.Equal(error, reply["Error"]!.GetValue<string>());
        // The refusal must neither take keys nor leave a run behind that a later clear could use.
        Assert.Equal(keys, Number(Event(account)["EventDungeonKey"]));
        Assert.Null(fixture.Server.Accounts.LoadPlayer(account)!["EventDungeonRun"]);
    }

    [Fact]
    public async Task Keys_equal_to_the_cost_enter_and_the_run_clears_once_with_its_coins_and_unlock()
    {
        var (client, token, account) = await fixture.NewAccountAsync(Holding(2, "1"));
        using var owned = client;

        var (status, enter) = await client.PostJsonAsync("Player/EventDungeonEnter", """{"DungeonID": "2", "Cost": 1, "Modes": {}}""", token);
        Assert.Equal(200, status);
        // The client offered a cost of 1, yet the balance falls from 2 to 0, so the price is the
        // server's.
        Assert.Equal(0, Number(Event(account)["EventDungeonKey"]));
        // The two refused clears below carry this valid id; neither may use up the run, or the
        // proper clear after them would fail.
        string run = enter["Contents"]!["RunID"]!.GetValue<string>();

        (status, var wrong) = await client.PostJsonAsync("Player/EventDungeonClear", $$$"""{"DungeonID": "3", "RunID": "{{{run}}}", "Damages": {{{Damages}}}}""", token);
        Assert.Equal("500 STR_Error_NoDungeonRun", $"{status} {wrong["Error"]}");
        (status, var malformed) = await client.PostJsonAsync("Player/EventDungeonClear", $$$"""{"DungeonID": "2", "RunID": "{{{run}}}", "Damages": 7}""", token);
        Assert.Equal("500 STR_Error_InvalidDamages", $"{status} {malformed["Error"]}");

        string clear = $$$"""{"DungeonID": "2", "RunID": "{{{run}}}", "Damages": {{{Damages}}}}""";
        (status, var first) = await client.PostJsonAsync("Player/EventDungeonClear", clear, token);
        (_, var again) = await client.PostJsonAsync("Player/EventDungeonClear", clear, token);

        Assert.Equal(200, status);
        var grant = first["Contents"]!;
        Assert.Equal("120 STR_EventDungeon_Season1_2", $"{grant["EventCoin"]} {grant["Stage"]}");
        Assert.Equal(125, Number(grant["SeasonEvent"]!["EventCoin"]));
        Assert.NotNull(grant["SeasonEvent"]!["EventDungeons"]!["2"]);
        Assert.Equal(grant.ToJsonString(), again["Contents"]!.ToJsonString());
        // A second grant would have made this 245, and the clear count 2.
        Assert.Equal(125, Number(Event(account)["EventCoin"]));
        Assert.Equal(125, Number(Event(account)["AccumEventCoin"]));
        Assert.Equal(1, Number(Event(account)["EventDungeons"]!["2"]!["ClearCount"]));
    }

    [Fact]
    public async Task A_new_record_of_the_event_starts_with_the_event_s_keys_and_no_event_no_entry()
    {
        // Moving the clock ten years on the shared server would end the event for the other tests.
        await using var own = await ServerFixture.StartOwnAsync();
        var (client, token, _) = await own.NewAccountAsync(_ => { });
        using var owned = client;

        var (status, load) = await client.PostJsonAsync("Player/PlayGame", "{}", token);
        Assert.Equal(200, status);
        Assert.Equal(10, Number(load["Contents"]!["SeasonEvent"]!["Season1"]!["EventDungeonKey"]));

        // The later account holds ten keys, so the refusal is not about a shortage of them.
        own.Clock.Advance(TimeSpan.FromDays(365 * 10));
        var (later, laterToken, _) = await own.NewAccountAsync(Holding(10));
        using var ownedLater = later;
        (status, var reply) = await later.PostJsonAsync("Player/EventDungeonEnter", """{"DungeonID": "1", "Cost": 1, "Modes": {}}""", laterToken);
        Assert.Equal("500 STR_Error_NoSeasonEvent", $"{status} {reply["Error"]}");
    }
}
