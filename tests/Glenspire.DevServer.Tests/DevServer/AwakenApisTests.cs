/*
 * Drives hero awakening, ability draws, refunds, awaken pages and scroll exchange through HTTP
 * calls, then compares the replies with the player record the server has stored. The HTTP tests
 * start from one account shape, a Knight already awakened with stage 100 cleared, and adjust it in
 * a callback before the first request. Where a rule has a boundary, a test may start just below
 * it, expect the refusal, save a raised record and repeat the same request. Two tests send no
 * request and call the weighted draw and the rules loader directly.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Heroes;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The awakening APIs over HTTP: every price, weight and balance is the server's own (our shipped data, the account's
/// record); what the request names is checked against the record, and the draws follow the server's seed.
/// </summary>
public sealed class AwakenApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Makes an account whose Knight is awakened and holds the given abilities, a JSON object keyed
    /// by ability id. setUp runs last, so a test can override or remove what is set here, as when
    /// it drops "Awaken" to get a hero still to be awakened.
    /// </summary>
    private Task<(WireTestClient Client, string Token, long Account)> NewAccountAsync(Action<JsonObject> setUp, string abilities = "{}") =>
        fixture.NewAccountAsync(record =>
        {
            record["MaxClearStage"] = 100;
            record["Heroes"] = new JsonObject
            {
                ["Knight"] = new JsonObject { ["Level"] = 20, ["Rank"] = 1, ["Promote"] = 2, ["Awaken"] = 1, ["AwakenAbils"] = JsonNode.Parse(abilities) },
            };
            setUp(record);
        });

    /// <summary>
    /// Reads what the server has stored, so a check does not rest on the reply alone.
    /// </summary>
    private JsonObject Record(long account) => fixture.Server.Accounts.LoadPlayer(account)!;

    /// <summary>
    /// Throws when the reply has no "Error", so a request that unexpectedly succeeds fails the test
    /// here.
    /// </summary>
    private static string Error(JsonNode reply) => reply["Error"]!.GetValue<string>();

    [Theory]
    [InlineData("""{"HeroID": "Knight", "Type": "Gem"}""", "STR_Error_AlreadyAwaken")]
    [InlineData("""{"HeroID": "Nobody", "Type": "Gem"}""", "STR_Error_NoHero")]
    public async Task An_awakening_of_an_awakened_or_unknown_hero_is_refused(string body, string error)
    {
        // Far more than the 300 gems an awakening costs, so a lack of gems cannot explain either
        // refusal.
        var (client, token, _) = await NewAccountAsync(r => r["Gem"] = 10000);
        using var owner = client;

        var (status, reply) = await client.PostJsonAsync("Player/HeroAwaken", body, token);

        Assert.Equal(500, status);
        Assert.Equal(error, Error(reply));
    }

    [Fact]
    public async Task An_awakening_needs_the_stage_limit_and_the_servers_gems_and_keeps_the_basic_costume_owned()
    {
        var (client, token, account) = await NewAccountAsync(r =>
        {
            // One gem under the price of 300 and one stage under the limit of 100. Both conditions
            // fail at first and the stage error is expected, so the stage has to be checked before
            // the gems.
            r["Gem"] = 299;
            r["MaxClearStage"] = 99;
            ((JsonObject)r["Heroes"]!["Knight"]!).Remove("Awaken");
        });
        using var owner = client;

        var (_, reply) = await client.PostJsonAsync("Player/HeroAwaken", """{"HeroID": "Knight", "Type": "Gem"}""", token);
        Assert.Equal("STR_Error_RequireStage", Error(reply));
        var record = Record(account);
        // Only the stage is lifted, which leaves the 299 gems as the remaining obstacle.
        record["MaxClearStage"] = 100;
        fixture.Server.Accounts.SavePlayer(account, record, DateTimeOffset.UtcNow);
        (_, reply) = await client.PostJsonAsync("Player/HeroAwaken", """{"HeroID": "Knight", "Type": "Gem"}""", token);
        Assert.Equal("STR_Error_NotEnoughGem", Error(reply));

        record = Record(account);
        record["Gem"] = 300;
        fixture.Server.Accounts.SavePlayer(account, record, DateTimeOffset.UtcNow);
        var (status, ok) = await client.PostJsonAsync("Player/HeroAwaken", """{"HeroID": "Knight", "Type": "Gem"}""", token);

        Assert.Equal(200, status);
        Assert.Equal("Gem 0 1", $"{ok["Contents"]!["Type"]} {ok["Contents"]!["Gem"]} {ok["Contents"]!["Awaken"]}");
        var costumes = Record(account)["Costumes"]!["Knight"]!;
        Assert.Equal("True True", $"{costumes["Basic"]!["Acquired"]} {costumes["Awaken"]!["Active"]}");
        // The basic costume is recorded as acquired but must carry no "Active" flag, which the
        // awakened costume now has.
        Assert.Null(costumes["Basic"]!["Active"]);

        // The account load sends the costumes and the stone counts.
        var (_, load) = await client.PostJsonAsync("Player/PlayGame", "{}", token);
        // The flag travels as the text "True"; GetValue<string> would throw on a JSON boolean.
        Assert.Equal("True", load["Contents"]!["Costumes"]!["Knight"]!["Awaken"]!["Active"]!.GetValue<string>());
        Assert.Equal(0, load["Contents"]!["MeleeAwakenStone"]!.GetValue<double>());
    }

    [Fact]
    public async Task A_locked_ability_and_a_token_that_is_no_refund_token_are_refused_and_the_lock_comes_from_the_progress_report()
    {
        var (client, token, account) = await NewAccountAsync(r =>
        {
            r["Gem"] = 1000;
            r["Tokens"] = new JsonObject { ["AllAwakenAbilsRefundToken"] = 1 };
        }, """{"Awaken_Knight_Valor": {"Level": 1}}""");
        using var owner = client;

        // The refund requests say nothing of locks, so this report has to be stored before them
        // for either refusal to happen.
        await client.PostJsonAsync("Player/Update", """{"AwakenAbilLocks": {"Knight": {"AwakenAbils": {"Awaken_Knight_Valor": "True"}}}}""", token);
        var (_, gem) = await client.PostJsonAsync("Player/HeroAwakenAbilityRefund", """{"HeroID": "Knight", "AbilityID": "Awaken_Knight_Valor"}""", token);
        var (_, byToken) = await client.PostJsonAsync("Player/HeroAwakenAbilityRefundToken",
            """{"HeroID": "Knight", "AbilityID": "Awaken_Knight_Valor", "TokenID": "AllAwakenAbilsRefundToken"}""", token);
        Assert.Equal("STR_Error_RefundLocked STR_Error_RefundLocked", $"{Error(gem)} {Error(byToken)}");

        // An empty object clears the Knight's lock, so the next refusal can only be about the
        // token.
        await client.PostJsonAsync("Player/Update", """{"AwakenAbilLocks": {}}""", token);
        // "Gem" names a balance the account does hold, 1000, which shows that holding the named
        // item is not enough: it must be a refund token.
        var (_, gemAsToken) = await client.PostJsonAsync("Player/HeroAwakenAbilityRefundToken",
            """{"HeroID": "Knight", "AbilityID": "Awaken_Knight_Valor", "TokenID": "Gem"}""", token);
        Assert.Equal("STR_Error_NoToken", Error(gemAsToken));
        Assert.Equal(1000, Record(account)["Gem"]!.GetValue<double>());

        var (status, ok) = await client.PostJsonAsync("Player/HeroAwakenAbilityRefundToken",
            """{"HeroID": "Knight", "AbilityID": "Awaken_Knight_Valor", "TokenID": "AllAwakenAbilsRefundToken"}""", token);
        Assert.Equal(200, status);
        // The only token is used up, the gems stay at 1000, and 15 stones come back, the price of
        // a first slot's draw.
        Assert.Equal("AllAwakenAbilsRefundToken 0 1000 15", $"{ok["Contents"]!["TokenID"]} {ok["Contents"]!["AllAwakenAbilsRefundToken"]} {ok["Contents"]!["Gem"]} {ok["Contents"]!["MeleeAwakenStone"]}");
    }

    [Fact]
    public async Task A_draw_is_refused_when_the_servers_stones_fall_short_or_every_slot_is_used()
    {
        // One stone short of the 15 that the first draw costs.
        var (client, token, account) = await NewAccountAsync(r => r["MeleeAwakenStone"] = 14);
        using var owner = client;

        var (_, reply) = await client.PostJsonAsync("Player/HeroAwakenAbilityBuy", """{"HeroID": "Knight", "PackID": "Knight"}""", token);
        Assert.Equal("STR_Error_NotEnoughAwakenStone", Error(reply));

        var record = Record(account);
        // Leaves 955 stones after two draws, so the third refusal is about slots and not about
        // stones.
        record["MeleeAwakenStone"] = 1000;
        fixture.Server.Accounts.SavePlayer(account, record, DateTimeOffset.UtcNow);
        for (int i = 0; i < 2; i++)
            Assert.Equal(200, (await client.PostJsonAsync("Player/HeroAwakenAbilityBuy", """{"HeroID": "Knight", "PackID": "Knight"}""", token)).Status);
        (_, reply) = await client.PostJsonAsync("Player/HeroAwakenAbilityBuy", """{"HeroID": "Knight", "PackID": "Knight"}""", token);

        Assert.Equal("STR_Error_NoAwakenSlot", Error(reply));
        // Abilities are keyed by id, so a count of 2 also shows that the second draw did not
        // repeat the first.
        Assert.Equal(2, ((JsonObject)Record(account)["Heroes"]!["Knight"]!["AwakenAbils"]!).Count);
        // 15 for the first slot, 30 for the second.
        Assert.Equal(955, Record(account)["MeleeAwakenStone"]!.GetValue<double>());
    }

    [Fact]
    public void A_seed_draws_the_same_ability_every_time_and_many_seeds_follow_the_weights()
    {
        (string, double)[] entries = [("Valor", 2), ("Fury", 1), ("Haste", 1)];
        int seed = AwakenApis.DrawSeed(5701, 42, 3);
        Assert.Equal(AwakenApis.Draw(entries, seed), AwakenApis.Draw(entries, seed));

        // The weights 2, 1 and 1 sum to 4, so 4000 draws should give about 2000, 1000 and 1000;
        // the ranges below allow 10% either way for Valor and 15% for the others. An ability that
        // is never drawn has no key, and its lookup throws.
        var counts = Enumerable.Range(0, 4000).Select(n => AwakenApis.Draw(entries, AwakenApis.DrawSeed(5701, 42, n)))
            .GroupBy(id => id).ToDictionary(g => g.Key, g => g.Count());
        Assert.InRange(counts["Valor"], 1800, 2200);
        Assert.InRange(counts["Fury"], 850, 1150);
        Assert.InRange(counts["Haste"], 850, 1150);
    }

    [Fact]
    public void The_servers_weights_are_read_in_the_invariant_culture_and_an_unreadable_one_counts_nothing()
    {
        var folder = Directory.CreateTempSubdirectory("awaken-rules");
        var before = CultureInfo.CurrentCulture;
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "Rules.json"),
                """{"AwakenRatio": {"P": {"A": {"Ratio": "1.5"}, "B": {"Ratio": "x"}, "C": {"Ratio": 3}, "D": {}}}}""");
            // In German a dot groups digits, so "1.5" parsed in the current culture would become
            // 15. The culture has to change before Load for its parsing to be covered.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var rules = AwakenRules.Load(folder.FullName);

            // In order: readable text, unreadable text, a JSON number, an entry without "Ratio",
            // and an id that is absent; the last two also count 0.
            Assert.Equal("1.5 0 3 0 0", string.Join(' ', new[] { "A", "B", "C", "D", "E" }.Select(id => rules.Ratio("P", id).ToString(CultureInfo.InvariantCulture))));
        }
        finally
        {
            // Restored even when an assertion fails, so that code running later on this thread
            // does not inherit the German culture.
            CultureInfo.CurrentCulture = before;
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("""{"HeroID": "Knight", "Index": 2}""", "STR_Error_NoAwakenPage")]
    [InlineData("""{"HeroID": "Knight", "Index": "1"}""", "STR_Error_NoAwakenPage")]
    [InlineData("""{"HeroID": "Knight", "ScrollCount": 30}""", "STR_Error_NotEnoughScroll")]
    public async Task A_page_the_hero_lacks_and_more_scrolls_than_it_holds_are_refused(string body, string error)
    {
        // The 25 here are the hero's scrolls, five fewer than the 30 the last row asks for.
        var (client, token, _) = await NewAccountAsync(r => r["Heroes"]!["Knight"]!["PromoteExp"] = 25);
        using var owner = client;
        // One theory covers two APIs: a body that names an "Index" goes to the page change, the
        // other to the scroll exchange.
        string api = body.Contains("Index", StringComparison.Ordinal) ? "Player/ChangeAwakenPage" : "Player/ScrollToAwakenStone";

        var (status, reply) = await client.PostJsonAsync(api, body, token);

        Assert.Equal(500, status);
        Assert.Equal(error, Error(reply));
    }
}
