/*
 * Calls Prestige over the wire and reads the result from the stored record or the reply. Both
 * tests sign in a new account and look up its id by token, since the store loads records by id.
 * One leaves out PlayGame on purpose; the other needs it, so that there is a stored record to put
 * buffs into before the prestige.
 */
using System.Text.Json.Nodes;

namespace Glenspire.Tests.DevServer;

public sealed class ProgressApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_prestige_before_the_first_game_start_advances_the_run_of_the_new_record()
    {
        using var client = new WireTestClient(fixture.Server.BaseAddress);
        var token = (await client.SignInAsync())["Token"]!.GetValue<string>();

        var (status, _) = await client.PostJsonAsync("Player/Prestige", """{"ClearStage": 30}""", token);

        Assert.Equal(200, status);
        var account = fixture.Server.Accounts.FindByToken(token, DateTimeOffset.UtcNow)!;
        var record = fixture.Server.Accounts.LoadPlayer(account.Id)!;
        // Session ends at 2, so the run that was never started by PlayGame still counts as the
        // first.
        Assert.Equal(2, record["Session"]!.GetValue<double>());
        Assert.Equal(1, record["Prestiges"]!.GetValue<double>());
        Assert.Equal(1, record["MimicScroll"]!.GetValue<double>());
    }

    /// <summary>
    /// The factor multiplies the medals. A buff whose EndTime is long past gives 1, the same as no
    /// buff, and an unknown name is ignored.
    /// </summary>
    [Theory]
    [InlineData("{}", 1)]
    [InlineData("""{"MedalBonus2X": {"EndTime": 99999}}""", 2)]
    [InlineData("""{"MedalBonus2X": {"EndTime": 99999}, "MedalBonus150": {"EndTime": 99999}}""", 3)]
    [InlineData("""{"MedalBonus2X": {"EndTime": 1}}""", 1)]
    [InlineData("""{"Unrelated": {"EndTime": 99999}}""", 1)]
    public async Task A_prestige_grants_the_medals_of_the_item_buffs_its_record_holds_by_the_games_own_rule(string buffs, double factor)
    {
        using var client = new WireTestClient(fixture.Server.BaseAddress);
        var token = (await client.SignInAsync())["Token"]!.GetValue<string>();
        // LoadPlayer gives null until a call has stored a record, so PlayGame comes first.
        Assert.Equal(200, (await client.PostJsonAsync("Player/PlayGame", """{"InitPlayer": "True"}""", token)).Status);
        var account = fixture.Server.Accounts.FindByToken(token, DateTimeOffset.UtcNow)!;
        var record = fixture.Server.Accounts.LoadPlayer(account.Id)!;
        record["ItemBuffs"] = JsonNode.Parse(buffs);
        fixture.Server.Accounts.SavePlayer(account.Id, record, DateTimeOffset.UtcNow);

        var (status, reply) = await client.PostJsonAsync("Player/Prestige", """{"ClearStage": 30}""", token);

        // The base is 20 ^ 1.5 = 89.44, so the factors 1, 2 and 3 give 89, 178 and 268. Rounding
        // down comes last: rounding before the factor would give 267 for 3.
        Assert.Equal(200, status);
        // ((30 − 10) × 1) ^ 1.5 medals before bonuses, times the buffs, in whole medals.
        Assert.Equal(Math.Floor(Math.Pow(20, 1.5) * factor), reply["Contents"]!["Medal"]!.GetValue<double>());
    }
}
