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
        Assert.Equal(2, record["Session"]!.GetValue<double>());
        Assert.Equal(1, record["Prestiges"]!.GetValue<double>());
        Assert.Equal(1, record["MimicScroll"]!.GetValue<double>());
    }
}
