using System.Text.Json.Nodes;
using System.Text;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Hosting;
using Glenspire.Testing;

namespace Glenspire.Tests.DevServer;

public sealed class LocalGameServerTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private readonly LocalGameServer _server = fixture.Server;
    private readonly WireTestClient _client = new(fixture.Server.BaseAddress);

    public void Dispose()
    {
        _server.Switches.Clear();
        _client.Dispose();
    }

    [Fact]
    public void ListensOnLoopbackOnly() => Assert.StartsWith("http://127.0.0.1:", _server.BaseAddress);

    [Fact]
    public async Task GuestSignsInAndSignsInAgainWithItsId()
    {
        var first = await _client.SignInAsync();
        Assert.Equal("True", first["NewUser"]!.GetValue<string>());
        var token = first["Token"]!.GetValue<string>();
        var authId = first["AuthID"]!.GetValue<string>();
        Assert.Matches("^[0-9]+\\.[0-9a-f]{64}$", token);
        Assert.NotEqual(token, authId);

        var (status, echo) = await _client.PostJsonAsync("Player/Echo", """{"A":1}""", token);
        Assert.Equal(200, status);
        Assert.Equal(1, echo["Contents"]!["Got"]!["A"]!.GetValue<int>());
        Assert.Equal(first["PlayerCode"]!.GetValue<string>(), echo["Contents"]!["Player"]!.GetValue<string>());

        var again = await _client.SignInAsync(authId);
        // A flag that is not set is left out: the client would read a JSON false as a set text.
        Assert.False(again.ContainsKey("NewUser"));
        Assert.Equal(first["PlayerCode"]!.GetValue<string>(), again["PlayerCode"]!.GetValue<string>());
        Assert.NotEqual(token, again["Token"]!.GetValue<string>());

        // The newer sign-in replaces the older token.
        Assert.Equal(401, (await _client.PostJsonAsync("Player/Echo", "{}", token)).Status);
    }

    [Fact]
    public async Task SecretsAreNotStoredInTheClear()
    {
        var signIn = await _client.SignInAsync();
        // The latest writes may still be in the write-ahead log beside the file.
        var text = "";
        foreach (var path in new[] { _server.Accounts.DatabasePath, _server.Accounts.DatabasePath + "-wal" })
        {
            if (File.Exists(path))
                text += Encoding.ASCII.GetString(await File.ReadAllBytesAsync(path));
        }
        Assert.Contains(signIn["PlayerCode"]!.GetValue<string>(), text, StringComparison.Ordinal);
        Assert.DoesNotContain(signIn["Token"]!.GetValue<string>(), text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(signIn["AuthID"]!.GetValue<string>(), text, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("' OR 1=1 --")]
    [InlineData("x\"); DROP TABLE accounts; --")]
    public async Task UnknownOrHostileAuthIdGetsAFreshGuest(string authId)
    {
        var known = await _client.SignInAsync();
        var signIn = await _client.SignInAsync(authId.Replace("\"", "\\\""));
        Assert.Equal("True", signIn["NewUser"]!.GetValue<string>());
        Assert.NotEqual(known["PlayerCode"]!.GetValue<string>(), signIn["PlayerCode"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("Player/Echo", "")]
    [InlineData("Player/Echo", "not-a-token")]
    [InlineData("Player/NoSuchApi", "")]
    [InlineData("Player/Nagle", "")]
    [InlineData("Clan/Info", "")]
    public async Task PathsOtherThanSignInNeedAValidToken(string path, string token)
    {
        var (status, reply) = await _client.PostJsonAsync(path, "{}", token);
        Assert.Equal(401, status);
        Assert.Equal("STR_Error_InvalidToken", reply["Error"]!.GetValue<string>());
    }

    [Theory]
    [InlineData(null, "STR_Error_BadRequest")]
    [InlineData("null", "STR_Error_BadRequest")]
    [InlineData("[1,2,3]", "STR_Error_BadRequest")]
    [InlineData("\"Guest\"", "STR_Error_BadRequest")]
    [InlineData("{}", "STR_Error_BadRequest")]
    [InlineData("""{"AuthType":7}""", "STR_Error_BadRequest")]
    [InlineData("""{"AuthType":null}""", "STR_Error_BadRequest")]
    [InlineData("""{"AuthType":"Facebook","AuthID":"x"}""", "STR_Error_InvalidCredential")]
    [InlineData("""{"AuthType":"Apple","AuthID":"x"}""", "STR_Error_UnsupportedLogin")]
    [InlineData("""{"AuthType":"guest"}""", "STR_Error_UnsupportedLogin")]
    public async Task SignInNeedsAnObjectNamingASupportedLoginType(string? json, string error)
    {
        var accounts = _server.Accounts.CountAccounts();
        var body = json is null ? [] : Encoding.ASCII.GetBytes(WireTestClient.Pack(json));

        var (status, reply) = await _client.PostRawAsync("Player/AuthSignin", body);

        Assert.Equal(400, status);
        Assert.Equal(error, reply["Error"]!.GetValue<string>());
        Assert.Equal(accounts, _server.Accounts.CountAccounts());
    }

    [Fact]
    public async Task AnUnsupportedLoginTypeIsEchoedAsAShortExcerpt()
    {
        var type = "Social" + new string('x', 50_000);
        var (status, reply) = await _client.PostJsonAsync("Player/AuthSignin", new JsonObject { ["AuthType"] = type }.ToJsonString());

        Assert.Equal(400, status);
        var echoed = reply["Contents"]!.GetValue<string>();
        Assert.Contains("\"Socialxxxxxxxxxx", echoed);
        Assert.InRange(echoed.Length, 1, 100);
    }

    [Fact]
    public async Task UnknownApiWithTokenIsNotFound()
    {
        var token = (await _client.SignInAsync())["Token"]!.GetValue<string>();
        var (status, reply) = await _client.PostJsonAsync("Player/NoSuchApi", "{}", token);
        Assert.Equal(404, status);
        Assert.Equal("STR_Error_PageNotFound", reply["Error"]!.GetValue<string>());
    }

    [Fact]
    public async Task OtherVersionIsRefusedBeforeAnythingIsStored()
    {
        var accounts = _server.Accounts.CountAccounts();
        _client.Version = "0.9";
        var (status, reply) = await _client.PostJsonAsync("Player/AuthSignin", """{"AuthType":"Guest"}""");
        Assert.Equal(505, status);
        Assert.Equal("STR_Error_InvalidVersion", reply["Error"]!.GetValue<string>());
        Assert.Equal(accounts, _server.Accounts.CountAccounts());
    }

    [Fact]
    public async Task ServerCheckNamesThisServerForGameAndChat()
    {
        var (status, reply) = await _client.PostJsonAsync("Player/AuthServer", """{"BundleVersion":"1","URL":"x","ChatURL":"y"}""");
        Assert.Equal(200, status);
        Assert.Equal(_server.BaseAddress, reply["Contents"]!["URL"]!.GetValue<string>());
        Assert.Equal(_server.BaseAddress, reply["Contents"]!["ChatURL"]!.GetValue<string>());
    }

    public static TheoryData<string, byte[], string, int, string> BadBodies() => new()
    {
        { "not Base64", "%%%not base64%%%"u8.ToArray(), "application/kventity", 400, "not Base64" },
        { "Base64 of plain text", Encoding.ASCII.GetBytes(Convert.ToBase64String("{\"AuthType\":\"Guest\"}"u8.ToArray())), "application/kventity", 400, "not a gzip" },
        { "gzip of non-JSON", Encoding.ASCII.GetBytes(WireTestClient.Pack("{\"AuthType\":")), "application/kventity", 400, "not JSON" },
        { "plain JSON content type", Encoding.ASCII.GetBytes(WireTestClient.Pack("{}")), "application/json", 415, "content type" },
        { "oversized", new byte[5000], "application/kventity", 413, "larger than 4096" },
        { "inflates past the limit", Encoding.ASCII.GetBytes(WireTestClient.Pack("[" + new string(' ', 200_000) + "]")), "application/kventity", 400, "unpacked body is larger" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task BadBodiesAreRefusedClearlyAndStoreNothing(string label, byte[] body, string contentType, int expected, string message)
    {
        var accounts = _server.Accounts.CountAccounts();
        var tokens = _server.Accounts.CountTokens();
        var (status, reply) = await _client.PostRawAsync("Player/AuthSignin", body, contentType: contentType);
        Assert.True(expected == status, label);
        Assert.Equal("STR_Error_BadRequest", reply["Error"]!.GetValue<string>());
        Assert.Contains(message, reply["Contents"]!.GetValue<string>());
        Assert.Equal(accounts, _server.Accounts.CountAccounts());
        Assert.Equal(tokens, _server.Accounts.CountTokens());
    }

    [Fact]
    public async Task HandlerFaultIsAServerError()
    {
        var token = (await _client.SignInAsync())["Token"]!.GetValue<string>();
        var (status, reply) = await _client.PostJsonAsync("Player/Throw", "{}", token);
        Assert.Equal(500, status);
        Assert.Equal("STR_Error_Server", reply["Error"]!.GetValue<string>());
    }

    [Theory]
    [InlineData(401)]
    [InlineData(404)]
    [InlineData(408)]
    [InlineData(409)]
    [InlineData(500)]
    [InlineData(505)]
    public async Task SwitchForcesAStatusForItsUses(int forced)
    {
        _server.Switches.ForceStatus("Player/AuthServer", forced, "STR_Forced", times: 2);
        for (var i = 0; i < 2; i++)
        {
            var (status, reply) = await _client.PostJsonAsync("Player/AuthServer", "{}");
            Assert.Equal(forced, status);
            Assert.Equal("STR_Forced", reply["Error"]!.GetValue<string>());
        }
        Assert.Equal(200, (await _client.PostJsonAsync("Player/AuthServer", "{}")).Status);
    }

    [Fact]
    public async Task BanAndMaintenanceRepliesCarryTheirTimes()
    {
        var now = new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero);
        _server.Switches.Force(TestSwitches.AnyPath, ApiResult.Ban(now.AddHours(1), now));
        _server.Switches.Force(TestSwitches.AnyPath, ApiResult.Maintenance(now.AddMinutes(30), now));

        var (banStatus, ban) = await _client.PostJsonAsync("Player/AuthSignin", "{}");
        Assert.Equal(403, banStatus);
        Assert.Equal(now.AddHours(1).UtcDateTime.ToOADate(), ban["Contents"]!["BanExpiredTime"]!.GetValue<double>(), 6);
        Assert.Equal(now.UtcDateTime.ToOADate(), ban["Contents"]!["ServerTime"]!.GetValue<double>(), 6);

        var (stopStatus, stop) = await _client.PostJsonAsync("Player/Anything", "{}");
        Assert.Equal(503, stopStatus);
        Assert.Equal(now.AddMinutes(30).UtcDateTime.ToOADate(), stop["EndTime"]!.GetValue<double>(), 6);
        Assert.NotNull(stop["ServerTime"]);
    }

    [Theory]
    [InlineData("Player/AuthServer", 200)]
    [InlineData("Player/Echo", 401)]
    public async Task AReplyGoesOutWholeWithItsLengthAndTheServerTimeLast(string path, int expected)
    {
        using var http = new HttpClient { BaseAddress = new Uri(_server.BaseAddress) };
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(WireTestClient.Pack("{}"))),
        };
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(RequestPipeline.ContentType);
        request.Headers.Add("Version", "1");
        using var response = await http.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(expected, (int)response.StatusCode);
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
        Assert.NotEqual(true, response.Headers.TransferEncodingChunked);
        var reply = JsonNode.Parse(body)!.AsObject();
        Assert.Equal("ServerTime", reply.GetAt(reply.Count - 1).Key);
        Assert.Equal(1, reply.Count(p => p.Key == "ServerTime"));
    }

    [Fact]
    public async Task AClockOffsetMovesTheTimeOfEveryReply()
    {
        await using var own = await ServerFixture.StartOwnAsync(options => options.ClockOffset = TimeSpan.FromDays(3));
        using var client = new WireTestClient(own.Server.BaseAddress);
        var (status, reply) = await client.PostJsonAsync("Player/AuthServer", "{}");

        Assert.Equal(200, status);
        var expected = own.Clock.GetUtcNow().AddDays(3).UtcDateTime.ToOADate();
        Assert.Equal(expected, reply["ServerTime"]!.GetValue<double>(), 1.0 / 1440);
    }
}
