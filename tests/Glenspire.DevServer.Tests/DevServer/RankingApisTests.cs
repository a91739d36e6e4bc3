using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Live;

namespace Glenspire.Tests.DevServer;

public sealed class RankingApisTests : IAsyncLifetime
{
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero));
    private ServerFixture _fixture = null!;
    private WireTestClient _client = null!;

    public async Task InitializeAsync()
    {
        _fixture = await ServerFixture.StartOwnAsync(o => o.Clock = _clock);
        _client = new WireTestClient(_fixture.Server.BaseAddress);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _fixture.DisposeAsync();
    }

    private async Task<(string Token, string Code)> PlayerAsync()
    {
        var signIn = await _client.SignInAsync();
        var token = signIn["Token"]!.GetValue<string>();
        await CallAsync("PlayGame", token, """{"InitPlayer": "True"}""");
        return (token, signIn["PlayerCode"]!.GetValue<string>());
    }

    private async Task<JsonObject> CallAsync(string api, string token, string body = "{}")
    {
        var (status, reply) = await _client.PostJsonAsync("Player/" + api, body, token);
        Assert.Equal(200, status);
        return reply["Contents"]!.AsObject();
    }

    [Fact]
    public async Task A_player_joins_once_a_period_and_meets_every_player_of_its_league_with_the_stage_recorded()
    {
        var (first, firstCode) = await PlayerAsync();
        var (second, secondCode) = await PlayerAsync();
        await CallAsync("Update", first, """{"ClearStage": 12}""");

        var joined = await CallAsync("NormalGameRanking", first);
        Assert.Equal("True", joined["Join"]!.GetValue<string>());
        Assert.Equal(RankingApis.League, joined["League"]!.GetValue<string>());
        double end = joined["EndTime"]!.GetValue<double>();
        Assert.Equal(RankingApis.PeriodEnd(_clock.Now), end, 9);
        Assert.Equal(12, joined["Info"]![firstCode]!["Level"]!.GetValue<double>());
        Assert.False(joined["Info"]!.AsObject().ContainsKey(secondCode));

        await CallAsync("NormalGameRanking", second);
        var again = await CallAsync("NormalGameRanking", first);
        Assert.False(again.ContainsKey("Join"));
        Assert.Equal(["NewPlayer", "NewPlayer"], again["Info"]!.AsObject().Select(m => m.Value!["Name"]!.GetValue<string>()));
        Assert.Equal(0, again["Info"]![secondCode]!["Level"]!.GetValue<double>());
        // The load tells the client the period it is in.
        Assert.Equal(end, (await CallAsync("PlayGame", first))["RankingEndTime"]!.GetValue<double>(), 9);

        // The next day's period is a new one.
        _clock.Now = _clock.Now.AddDays(1);
        var next = await CallAsync("NormalGameRanking", first);
        Assert.Equal("True", next["Join"]!.GetValue<string>());
        Assert.Single(next["Info"]!.AsObject());
    }

    [Fact]
    public async Task In_the_last_quarter_hour_of_the_day_the_answer_is_empty_and_nobody_joins()
    {
        var (token, _) = await PlayerAsync();
        _clock.Now = new DateTimeOffset(2026, 12, 1, 23, 50, 0, TimeSpan.Zero);

        Assert.Empty(await CallAsync("NormalGameRanking", token));

        _clock.Now = new DateTimeOffset(2026, 12, 2, 0, 0, 0, TimeSpan.Zero);
        Assert.Equal("True", (await CallAsync("NormalGameRanking", token))["Join"]!.GetValue<string>());
    }
}
