using System.Text.Json.Nodes;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// A request the game's rules refuse is answered as a failed call with its error key (status 500, "Error" and
/// "Contents"), never with the status the client reads as a lost sign-in.
/// </summary>
public sealed class RefusalTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory]
    [InlineData("Player/Prestige", """{"ClearStage": 5}""", "STR_Error_PrestigeStage")]
    [InlineData("Player/BuyClickerJob", """{"JobID": "NoSuchJob"}""", "STR_Error_NoClickerJob")]
    [InlineData("Player/ChangeClickerJob", """{"ClickerJob": "NoSuchJob"}""", "STR_Error_NoClickerJob")]
    [InlineData("Player/UpdateEmblem", """{"EmblemID": "NotHeld"}""", "STR_Error_NoEmblem")]
    [InlineData("Player/UpdateProfile", """{"Name": "x"}""", "STR_Error_InvalidNickname")]
    public async Task A_refusal_is_a_failed_call_with_its_error_key(string path, string body, string error)
    {
        using var client = new WireTestClient(fixture.Server.BaseAddress);
        var token = (await client.SignInAsync())["Token"]!.GetValue<string>();

        var (status, reply) = await client.PostJsonAsync(path, body, token);

        Assert.Equal(500, status);
        Assert.Equal(error, reply["Error"]!.GetValue<string>());
        // The token still answers: nothing about the refusal ends the sign-in.
        Assert.Equal(200, (await client.PostJsonAsync("Player/PlayGame", "{}", token)).Status);
    }

    [Fact]
    public async Task A_refused_prestige_names_the_stage_it_needs()
    {
        using var client = new WireTestClient(fixture.Server.BaseAddress);
        var token = (await client.SignInAsync())["Token"]!.GetValue<string>();

        var (_, reply) = await client.PostJsonAsync("Player/Prestige", """{"ClearStage": 5}""", token);

        Assert.True(reply["Contents"]!["PrestigeStage"]!.GetValue<double>() > 5);
    }
}
