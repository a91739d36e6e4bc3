/*
 * Plays awaken dungeon runs over HTTP and checks the replies against the stored player record. A
 * normal run takes two calls: entry returns a RunID and takes no ticket, then a clear quoting that
 * RunID pays the stones and takes one. An instant clear does both in a single call, and bought
 * tickets are added to the starting five. The open dungeon type depends on the UTC weekday, so
 * tests work it out at run time and build their request bodies from it. Refusals come back as
 * status 500 with a code in "Error".
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Dungeons;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The awaken dungeon against the local server over HTTP: entry, clear, instant clear and ticket purchase decided from
/// the server's record and our data (stones between the stage's "MinRewards" and "MaxRewards"), a repeated clear of a
/// run granting nothing more, and the load's block.
/// </summary>
public sealed class AwakenDungeonApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>A type of our data open on the server's weekday (every weekday opens one).</summary>
    private static string OpenType() => ((int)DateTimeOffset.UtcNow.DayOfWeek % 3) switch { 1 => "Melee", 2 => "Ranged", _ => "Magic" };

    /// <summary>
    /// Picks a type other than the day's open one: on a Monday OpenType gives Melee, so this gives
    /// Ranged; on a Tuesday it gives Ranged, so this gives Melee.
    /// </summary>
    private static string ClosedType() => OpenType() == "Melee" ? "Ranged" : "Melee";

    /// <summary>
    /// Builds the record's field name for a type's stone balance, so "Melee" becomes
    /// "MeleeAwakenStone".
    /// </summary>
    private static string Stones(string type) => type + "AwakenStone";

    private JsonObject Record(long account) => fixture.Server.Accounts.LoadPlayer(account)!;

    private static double Number(JsonNode? node) => PlayerRecord.Number(node);

    [Fact]
    public async Task The_load_brings_a_new_account_a_full_set_of_tickets_and_the_clear_stages()
    {
        // The setup names a clear stage but neither tickets nor a "LastChargeTime", so the five
        // tickets and the charge time checked below do not come from this test.
        var (client, token, _) = await fixture.NewAccountAsync(r => r["AwakenDungeon"] = new JsonObject { ["Melee"] = new JsonObject { ["AwakenClearStage"] = 4 } });
        using var owned = client;

        var (status, reply) = await client.PostJsonAsync("Player/PlayGame", "{}", token);

        Assert.Equal(200, status);
        var block = reply["Contents"]!["AwakenDungeon"]!;
        Assert.Equal(5, Number(block["AwakenTicket"]));
        // The reply nests an "AwakenDungeon" object inside the block of the same name: tickets sit
        // on the outer level, clear stages and charge time on the inner one.
        Assert.Equal(4, Number(block["AwakenDungeon"]!["Melee"]!["AwakenClearStage"]));
        Assert.True(Number(block["AwakenDungeon"]!["LastChargeTime"]) > 0);
    }

    [Fact]
    public async Task A_run_is_entered_and_cleared_once_and_a_repeated_clear_of_it_answers_the_same_grant_adding_nothing()
    {
        string type = OpenType();
        var (client, token, account) = await fixture.NewAccountAsync(_ => { });
        using var owned = client;

        var (status, enter) = await client.PostJsonAsync("Player/AwakenDungeonEnter", $$"""{"DungeonID": 1, "Type": "{{type}}"}""", token);
        Assert.Equal(200, status);
        string run = enter["Contents"]!["RunID"]!.GetValue<string>();
        Assert.Equal(1, Number(enter["Contents"]!["DungeonName"]));
        // Entering opens the run but leaves all five tickets; the clear is what takes one.
        Assert.Equal(5, Number(Record(account)["AwakenTicket"]));

        // With four dollar signs only four braces in a row mark a value, so the three that close
        // the JSON at the end stay plain text.
        string clear = $$$$"""{"AwakenDungeonStage": 1, "Type": "{{{{type}}}}", "RunID": "{{{{run}}}}", "Damages": {"MaxDamage": 10, "Knight": {"CurrentDamage": 10, "MaxSingleDamage": 4}}}""";
        (status, var first) = await client.PostJsonAsync("Player/AwakenDungeonClear", clear, token);
        (_, var again) = await client.PostJsonAsync("Player/AwakenDungeonClear", clear, token);

        Assert.Equal(200, status);
        double stones = Number(first["Contents"]!["AwakenStone"]);
        // Stage 1 of our data pays 2 to 4 stones.
        Assert.InRange(stones, 2, 4);
        // The whole contents are compared, so the repeat has to answer with the stones already
        // granted and not with a fresh draw from 2 to 4.
        Assert.Equal(first["Contents"]!.ToJsonString(), again["Contents"]!.ToJsonString());
        var record = Record(account);
        // A second grant would push the balance above the amount in the first reply.
        Assert.Equal(stones, Number(record[Stones(type)]));
        // Two clear requests but one ticket taken: 5 - 1 = 4.
        Assert.Equal(4, Number(record["AwakenTicket"]));
        Assert.Equal(1, Number(record["AwakenDungeon"]![type]!["AwakenClearStage"]));
        Assert.Equal("1 4", $"{first["Contents"]!["AwakenClearStage"]} {first["Contents"]!["AwakenTicket"]}");
    }

    /// <summary>
    /// The account has cleared no stage, so stage 3 lies beyond the next one, stage 1. An index of
    /// 1.5 and an unknown type share one error, while a known type on the wrong day has its own.
    /// </summary>
    [Theory]
    [InlineData("""{"DungeonID": 3, "Type": "OPEN"}""", "STR_Error_RequireStage")]
    [InlineData("""{"DungeonID": 1.5, "Type": "OPEN"}""", "STR_Error_InvalidIndex")]
    [InlineData("""{"DungeonID": 1, "Type": "Nowhere"}""", "STR_Error_InvalidIndex")]
    [InlineData("""{"DungeonID": 1, "Type": "CLOSED"}""", "STR_Error_DungeonClosed")]
    [InlineData("""{"DungeonID": 1, "Type": "OPEN", "Tickets": 0}""", "STR_Error_NotEnoughAwakenTicket")]
    public async Task An_entry_beyond_the_next_stage_of_an_unknown_or_closed_type_or_without_a_ticket_is_refused(string body, string error)
    {
        // Attribute arguments must be constants, so the rows carry the words OPEN and CLOSED, and
        // the day's real types are filled in here.
        body = body.Replace("OPEN", OpenType(), StringComparison.Ordinal).Replace("CLOSED", ClosedType(), StringComparison.Ordinal);
        // "Tickets" in a row is a signal to this test to store an account with 0 tickets; the
        // refusal is then decided by the stored count.
        bool noTickets = body.Contains("\"Tickets\"", StringComparison.Ordinal);
        var (client, token, account) = await fixture.NewAccountAsync(r =>
        {
            r["AwakenTicket"] = noTickets ? 0 : 3;
            // With the last charge set to now, no waiting time has built up that could refill the
            // tickets before the entry is judged.
            r["AwakenDungeon"] = new JsonObject { ["LastChargeTime"] = KVDate.From(DateTimeOffset.UtcNow) };
        });
        using var owned = client;

        var (status, reply) = await client.PostJsonAsync("Player/AwakenDungeonEnter", body, token);

        Assert.Equal(500, status);
        Assert.Equal(error, reply["Error"]!.GetValue<string>());
        // A refused entry must leave no open run in the record that a later clear could use.
        Assert.Null(Record(account)[AwakenDungeonApis.RunKey]);
    }

    /// <summary>
    /// The rows cover text in place of a number, a negative amount, a hero whose value is not an
    /// object, and an array in place of the whole record.
    /// </summary>
    [Theory]
    [InlineData("""{"MaxDamage": "lots"}""")]
    [InlineData("""{"Knight": {"CurrentDamage": -1}}""")]
    [InlineData("""{"Knight": 7}""")]
    [InlineData("""[1, 2]""")]
    public async Task A_clear_with_a_malformed_damage_record_or_of_another_run_grants_nothing(string damages)
    {
        string type = OpenType();
        var (client, token, account) = await fixture.NewAccountAsync(_ => { });
        using var owned = client;
        var (_, enter) = await client.PostJsonAsync("Player/AwakenDungeonEnter", $$"""{"DungeonID": 1, "Type": "{{type}}"}""", token);
        string run = enter["Contents"]!["RunID"]!.GetValue<string>();

        // The row's text goes in without quotes, so the server receives it as JSON of that shape.
        // The type and RunID are valid here, which leaves the damages as the only ground for
        // refusal.
        var (status, reply) = await client.PostJsonAsync("Player/AwakenDungeonClear", $$$"""{"AwakenDungeonStage": 1, "Type": "{{{type}}}", "RunID": "{{{run}}}", "Damages": {{{damages}}}}""", token);
        Assert.Equal("500 STR_Error_InvalidDamages", $"{status} {reply["Error"]}");
        (status, reply) = await client.PostJsonAsync("Player/AwakenDungeonClear", $$"""{"AwakenDungeonStage": 1, "Type": "{{type}}", "RunID": "elsewhere"}""", token);
        Assert.Equal("500 STR_Error_NoDungeonRun", $"{status} {reply["Error"]}");

        // Covers both refused clears, the malformed one and the one quoting another run.
        Assert.Equal(0, Number(Record(account)[Stones(type)]));
    }

    [Fact]
    public async Task An_instant_clear_is_only_for_a_cleared_stage_and_takes_a_ticket_each_time()
    {
        string type = OpenType();
        var (client, token, account) = await fixture.NewAccountAsync(r => r["AwakenDungeon"] = new JsonObject { [type] = new JsonObject { ["AwakenClearStage"] = 2 } });
        using var owned = client;

        // Stage 3 directly follows the highest cleared stage, 2, and is still refused: an instant
        // clear needs the stage itself to be cleared.
        var (status, reply) = await client.PostJsonAsync("Player/AwakenDungeonInstantClear", $$"""{"AwakenDungeonStage": 3, "Type": "{{type}}", "Instant": "True"}""", token);
        Assert.Equal("500 STR_Error_NotClearedStage", $"{status} {reply["Error"]}");

        (status, reply) = await client.PostJsonAsync("Player/AwakenDungeonInstantClear", $$"""{"AwakenDungeonStage": 2, "Type": "{{type}}", "Instant": "True"}""", token);
        Assert.Equal(200, status);
        Assert.Equal("True", reply["Contents"]!["Instant"]!.GetValue<string>());
        // Stage 2 pays 4 to 7 stones.
        Assert.InRange(Number(reply["Contents"]!["AwakenStone"]), 4, 7);
        (status, _) = await client.PostJsonAsync("Player/AwakenDungeonInstantClear", $$"""{"AwakenDungeonStage": 2, "Type": "{{type}}", "Instant": "True"}""", token);
        Assert.Equal(200, status);
        var record = Record(account);
        // Five tickets less the two successful clears; the refused request for stage 3 took none.
        Assert.Equal(3, Number(record["AwakenTicket"]));
        // Repeating stage 2 instantly leaves the highest cleared stage where it was.
        Assert.Equal(2, Number(record["AwakenDungeon"]![type]!["AwakenClearStage"]));
    }

    [Fact]
    public async Task A_ticket_costs_the_days_escalating_price_in_the_servers_gems_up_to_the_days_limit()
    {
        // Enough for exactly three purchases at 50, 75 and 100 gems: 300 falls to 250, 175 and
        // then 75.
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 300);
        using var owned = client;

        var (status, reply) = await client.PostJsonAsync("Player/AwakenDungeonCharge", "{}", token);
        Assert.Equal(200, status);
        Assert.Equal("250 6 1", $"{reply["Contents"]!["Gem"]} {reply["Contents"]!["AwakenTicket"]} {reply["Contents"]!["AwakenDungeon"]!["BuyTicketCount"]}");
        (_, reply) = await client.PostJsonAsync("Player/AwakenDungeonCharge", "{}", token);
        Assert.Equal(175, Number(reply["Contents"]!["Gem"]));
        (_, reply) = await client.PostJsonAsync("Player/AwakenDungeonCharge", "{}", token);
        Assert.Equal(75, Number(reply["Contents"]!["Gem"]));

        (status, reply) = await client.PostJsonAsync("Player/AwakenDungeonCharge", "{}", token);
        // The fourth ticket costs more than the 75 gems left.
        Assert.Equal("500 STR_Error_NotEnoughGem", $"{status} {reply["Error"]}");

        var record = Record(account);
        // Ample gems, so that the last refusal comes from the day's limit and not from the price.
        record["Gem"] = 10_000;
        fixture.Server.Accounts.SavePlayer(account, record, DateTimeOffset.UtcNow);
        // These two make five purchases in all, and the sixth is refused.
        for (int i = 0; i < 2; i++)
            Assert.Equal(200, (await client.PostJsonAsync("Player/AwakenDungeonCharge", "{}", token)).Status);
        (status, reply) = await client.PostJsonAsync("Player/AwakenDungeonCharge", "{}", token);
        Assert.Equal("500 STR_Error_ChargeLimit", $"{status} {reply["Error"]}");
        // The starting 5 and the 5 bought, so buying is not capped at a full set of five.
        Assert.Equal(10, Number(Record(account)["AwakenTicket"]));
    }
}
