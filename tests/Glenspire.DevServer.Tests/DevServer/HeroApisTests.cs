/*
 * Seeds an account with a known Knight, posts hero requests and progress reports, and checks the
 * reply against the record loaded afterwards. NewAccountAsync writes the Knight first and then
 * lets the test adjust it; Record reads the stored state, and SavePlayer puts a changed one back
 * between two requests. The tests share one server but use an account each. The last theory joins
 * the two sides: it buys a rank by request, sends a report that claims other values, and follows
 * the hero through the record, the load and the sync.
 */
using System.Text.Json.Nodes;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// Rank-ups, ability level-ups and promotions against the local server over HTTP: every price and rule comes from the
/// server's copy of our data and its record of the account; the reply carries the new numbers and the medals left.
/// </summary>
public sealed class HeroApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The Knight is in place before setUp runs, so a test can change a single key of it or add
    /// medals. The caller has to dispose the client it gets back.
    /// </summary>
    private Task<(WireTestClient Client, string Token, long Account)> NewAccountAsync(Action<JsonObject> setUp) =>
        fixture.NewAccountAsync(record =>
        {
            record["Heroes"] = new JsonObject { ["Knight"] = new JsonObject { ["Level"] = 20, ["Rank"] = 1, ["Promote"] = 1, ["PromoteExp"] = 0, ["Knight01"] = 1 } };
            setUp(record);
        });

    /// <summary>
    /// Gives the stored state at the time of the call. A change to the result reaches the server
    /// only through SavePlayer.
    /// </summary>
    private JsonObject Record(long account) => fixture.Server.Accounts.LoadPlayer(account)!;

    [Fact]
    public async Task A_rank_up_spends_the_ranks_price_from_the_servers_medals_and_is_refused_when_they_fall_short()
    {
        // Our data prices rank 1 at 10 medals and rank 2 at 12.
        var (client, token, account) = await NewAccountAsync(r => r["Medal"] = 21);
        using var _ = client;

        // From 21 medals the 10 for rank 1 leave 11, one short of the 12 for the next rank, so the
        // same request succeeds once and then fails.
        var (status, reply) = await client.PostJsonAsync("Player/HeroRankUp", """{"HeroID": "Knight", "Modes": {"NormalGame": {"Default": {"Leader": "Knight"}}}}""", token);

        Assert.Equal(200, status);
        Assert.Equal("Knight 2 11", $"{reply["Contents"]!["HeroID"]} {reply["Contents"]!["Rank"]} {reply["Contents"]!["Medal"]}");
        Assert.Equal(2, Record(account)["Heroes"]!["Knight"]!["Rank"]!.GetValue<double>());
        // The line-up sent along with the rank-up is stored too, not only the rank.
        Assert.Equal("Knight", Record(account)["Modes"]!["NormalGame"]!["Default"]!["Leader"]!.GetValue<string>());

        (status, reply) = await client.PostJsonAsync("Player/HeroRankUp", """{"HeroID": "Knight"}""", token);

        Assert.Equal(500, status);
        Assert.Equal("STR_Error_NotEnoughMedal", reply["Error"]!.GetValue<string>());
        // The refused request must leave both the rank and the medals as the first one left them.
        Assert.Equal(2, Record(account)["Heroes"]!["Knight"]!["Rank"]!.GetValue<double>());
        Assert.Equal(11, Record(account)["Medal"]!.GetValue<double>());
    }

    /// <summary>
    /// Five medals are below the price of 10 for rank 1. The claimed level of 999 changes nothing
    /// about that, so the second row fails on medals.
    /// </summary>
    [Theory]
    [InlineData("""{"HeroID": "Nobody"}""", "STR_Error_NoHero")]
    [InlineData("""{"HeroID": "Knight", "Level": 999}""", "STR_Error_NotEnoughMedal")]
    public async Task A_rank_up_of_a_hero_the_record_lacks_or_beyond_the_medals_is_refused_whatever_the_client_claims(string body, string error)
    {
        var (client, token, _) = await NewAccountAsync(r => r["Medal"] = 5);
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync("Player/HeroRankUp", body, token);

        Assert.Equal(500, status);
        Assert.Equal(error, reply["Error"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("Archer", 200, "2")]
    [InlineData("Witch", 200, "2")]
    [InlineData("Lancer", 500, "STR_Error_NoHero")]
    public async Task A_starting_hero_ranks_up_before_the_game_has_reported_any_hero_and_no_other_does(string hero, int expected, string answer)
    {
        // Calls the fixture directly, since the helper of this class would put a Knight into the
        // record. With Heroes removed, the server has to know by itself which heroes an account
        // starts with.
        var (client, token, account) = await fixture.NewAccountAsync(record =>
        {
            record.Remove("Heroes");
            record["Medal"] = 50;
        });
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync("Player/HeroRankUp", $$"""{"HeroID": "{{hero}}"}""", token);

        Assert.Equal(expected, status);
        // One column serves both outcomes: the new rank on success and the error key on refusal.
        Assert.Equal(answer, (status == 200 ? reply["Contents"]!["Rank"] : reply["Error"])!.ToString());
        var kept = Record(account)["Heroes"]?[hero];
        // A successful rank-up writes the hero into the record at level 1 and rank 2; a refused
        // one must not leave an entry behind.
        Assert.Equal(status == 200 ? "1 2" : "", kept is null ? "" : $"{kept["Level"]} {kept["Rank"]}");
    }

    [Fact]
    public async Task An_ability_level_up_needs_the_rank_its_level_requires_and_its_medals()
    {
        // 100 medals are plenty, so the first refusal is about the rank alone.
        var (client, token, account) = await NewAccountAsync(r => r["Medal"] = 100);
        using var _ = client;

        // Knight01 at level 1 needs rank 2 for level 2.
        var (status, reply) = await client.PostJsonAsync("Player/HeroAbilityUp", """{"HeroID": "Knight", "AbilityID": "Knight01"}""", token);
        Assert.Equal(500, status);
        Assert.Equal("STR_Error_RequireRank", reply["Error"]!.GetValue<string>());

        // Raises the rank in the record itself instead of buying it, so the medals are still at
        // 100 for the ability.
        var record = Record(account);
        record["Heroes"]!["Knight"]!["Rank"] = 2;
        fixture.Server.Accounts.SavePlayer(account, record, DateTimeOffset.UtcNow);
        (status, reply) = await client.PostJsonAsync("Player/HeroAbilityUp", """{"HeroID": "Knight", "AbilityID": "Knight01"}""", token);

        Assert.Equal(200, status);
        Assert.Equal(2, reply["Contents"]!["AbilityLevel"]!.GetValue<double>());
        // Checks only that something was paid, so a new price in the data does not break the test.
        Assert.True(reply["Contents"]!["Medal"]!.GetValue<double>() < 100);
        Assert.Equal(2, Record(account)["Heroes"]!["Knight"]!["Knight01"]!.GetValue<double>());

        (status, reply) = await client.PostJsonAsync("Player/HeroAbilityUp", """{"HeroID": "Knight", "AbilityID": "Archer01"}""", token);
        // Archer01 belongs to another hero, and the Knight must not be able to level it.
        Assert.Equal("STR_Error_NoAbility", reply["Error"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_promotion_takes_the_promotion_experience_it_needs()
    {
        // Our data asks 10 experience to promote from 1.
        var (client, token, account) = await NewAccountAsync(r => r["Heroes"]!["Knight"]!["PromoteExp"] = 9);
        using var _ = client;

        // Nine is one short of the ten needed, the nearest case that still has to fail.
        var (status, reply) = await client.PostJsonAsync("Player/UpdatePromote", """{"HeroID": "Knight"}""", token);
        Assert.Equal(500, status);
        Assert.Equal("STR_Error_NotEnoughPromoteExp", reply["Error"]!.GetValue<string>());

        var record = Record(account);
        // Thirteen covers the ten and leaves 3, so the reply must show promotion 2 with 3
        // experience: the surplus is kept, not reset.
        record["Heroes"]!["Knight"]!["PromoteExp"] = 13;
        fixture.Server.Accounts.SavePlayer(account, record, DateTimeOffset.UtcNow);
        (status, reply) = await client.PostJsonAsync("Player/UpdatePromote", """{"HeroID": "Knight"}""", token);

        Assert.Equal(200, status);
        Assert.Equal("2 3", $"{reply["Contents"]!["Promote"]} {reply["Contents"]!["PromoteExp"]}");
    }

    [Fact]
    public async Task The_account_load_sends_the_hero_records_and_the_ability_break_list_is_empty()
    {
        var (client, token, _) = await NewAccountAsync(r => r["Heroes"]!["Knight"]!["Rank"] = 4);
        using var _ = client;

        var (_, load) = await client.PostJsonAsync("Player/PlayGame", "{}", token);
        // The request has to succeed with an empty object rather than be refused or leave the key
        // out.
        var (status, breaks) = await client.PostJsonAsync("Player/AbilityBreak", "{}", token);

        Assert.Equal(4, load["Contents"]!["Heroes"]!["Knight"]!["Rank"]!.GetValue<double>());
        Assert.Equal(200, status);
        Assert.Empty(breaks["Contents"]!["AbilityBreak"]!.AsObject());
    }

    /// <summary>The server's rank, promotion and ability keys of a hero entry, in a fixed order, as text.</summary>
    private static string Steps(JsonNode? hero, params string[] keys) =>
        string.Join(" ", keys.Select(k => $"{k}={hero?[k]?.ToJsonString() ?? "-"}"));

    /// <summary>
    /// In the expected text "-" means that the entry lacks the key, which differs from 0: a
    /// reported Knight02 the record does not hold is stored as 0, an unreported one stays absent.
    /// The starting values are an upper limit only, so a reported rank of 0 for a new Archer stays
    /// 0.
    /// </summary>
    [Theory]
    // A hero the record holds keeps the record's rank (2, bought below), promotion and ability levels; the level is the report's.
    [InlineData("""{"Knight": {"Level": 30, "Rank": 9, "Promote": 5, "Knight01": 9, "Knight02": 7}}""", "Knight",
        "Level=30 Rank=2 Promote=1 Knight01=1 Knight02=0")]
    [InlineData("""{"Knight": {"Level": 30, "Rank": "9", "Knight01": -1}}""", "Knight",
        "Level=30 Rank=2 Promote=1 Knight01=1 Knight02=-")]
    // A hero the record lacks gets no more than a newly hired hero starts with.
    [InlineData("""{"Knight": {"Level": 20}, "Archer": {"Level": 5, "Rank": 9, "Promote": 3, "Archer01": 9, "Archer03": 4}}""", "Archer",
        "Level=5 Rank=1 Promote=1 Archer01=1 Archer03=0")]
    [InlineData("""{"Knight": {"Level": 20}, "Archer": {"Level": 1, "Rank": 0}}""", "Archer",
        "Level=1 Rank=0 Promote=- Archer01=- Archer03=-")]
    // A report that leaves a hero out does not drop what the server granted it.
    [InlineData("""{"Archer": {"Level": 5}}""", "Knight",
        "Level=20 Rank=2 Promote=1 Knight01=1 Knight02=-")]
    public async Task A_progress_report_keeps_the_servers_ranks_promotions_and_ability_levels_and_the_next_load_returns_them(
        string heroes, string heroID, string expected)
    {
        // Ten medals buy exactly one rank. The record then holds rank 2, a value that tells the
        // server's rank from both the seeded 1 and the claimed 9.
        var (client, token, account) = await NewAccountAsync(r => r["Medal"] = 10);
        using var _ = client;
        Assert.Equal(200, (await client.PostJsonAsync("Player/HeroRankUp", """{"HeroID": "Knight"}""", token)).Status);
        // The third ability differs by hero so that it names one the seeded record does not hold.
        var keys = new[] { "Level", "Rank", "Promote", heroID + "01", heroID == "Knight" ? "Knight02" : "Archer03" };

        var (status, _) = await client.PostJsonAsync("Player/Update", $$"""{"Heroes": {{heroes}}}""", token);

        Assert.Equal(200, status);
        // The result is checked in three places, the stored record, an ordinary load and the sync
        // for a device without a save, as each could build its hero entries differently.
        Assert.Equal(expected, Steps(Record(account)["Heroes"]![heroID], keys));
        var (_, load) = await client.PostJsonAsync("Player/PlayGame", "{}", token);
        Assert.Equal(expected, Steps(load["Contents"]!["Heroes"]![heroID], keys));
        // InitPlayer on a known account makes the server add DeviceSync, which is where the heroes
        // are read this time.
        var (_, sync) = await client.PostJsonAsync("Player/PlayGame", """{"InitPlayer": "True"}""", token);
        Assert.Equal(expected, Steps(sync["Contents"]!["DeviceSync"]!["Heroes"]![heroID], keys));
    }
}
