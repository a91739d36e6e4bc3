/*
 * Sends bodies that are packed correctly but whose JSON text is broken, and checks the reply, the
 * account store and the log together. The class shares one logged server, while xUnit builds a new
 * instance, and so a new client, for each row. A row signs in first, then takes the account count
 * and clears the log, so that what is measured belongs to the malformed request alone.
 */
using System.Text;

namespace Glenspire.Tests.DevServer;

public sealed class MalformedRequestTests : IClassFixture<LoggedServerFixture>, IDisposable
{
    private readonly LoggedServerFixture _fixture;
    private readonly WireTestClient _client;

    public MalformedRequestTests(LoggedServerFixture fixture)
    {
        _fixture = fixture;
        _client = new WireTestClient(fixture.Server.BaseAddress);
    }

    public void Dispose() => _client.Dispose();

    public static TheoryData<string, string, byte[]> MalformedTexts() => new()
    {
        { "batch key repeated", "Player/Nagle", """{"0":{"API":"Echo"},"0":{"API":"Echo"}}"""u8.ToArray() },
        { "key repeated", "Player/AuthSignin", """{"AuthType":"Guest","AuthType":"Guest"}"""u8.ToArray() },
        { "nested key repeated, once escaped", "Player/Echo", """{"A":[{"b":1,"\u0062":2}]}"""u8.ToArray() },
        { "lone high surrogate escape", "Player/AuthSignin", """{"AuthType":"\ud800"}"""u8.ToArray() },
        { "lone low surrogate escape in a key", "Player/Echo", """{"\udc00":1}"""u8.ToArray() },
        { "invalid UTF-8", "Player/AuthSignin", [.. """{"AuthType":"G"""u8, 0xFF, 0xFE, .. "\"}"u8] },
        { "invalid UTF-8 in a batch call", "Player/Nagle", [.. """{"0":{"API":"Ech"""u8, 0xC3, .. "\"}}"u8] },
    };

    [Theory]
    [MemberData(nameof(MalformedTexts))]
    public async Task MalformedTextIsABadRequestWithOneLogLine(string label, string path, byte[] json)
    {
        var token = (await _client.SignInAsync())["Token"]!.GetValue<string>();
        var accounts = _fixture.Server.Accounts.CountAccounts();
        // Cleared after the sign-in, whose own log lines would otherwise break the single-line
        // check below.
        _fixture.ClearLog();

        var (status, reply) = await _client.PostRawAsync(path, Encoding.ASCII.GetBytes(WireTestClient.Pack(json)), token);

        Assert.True(status == 400, $"{label}: {status}");
        Assert.Equal("STR_Error_BadRequest", reply["Error"]!.GetValue<string>());
        Assert.StartsWith("body is not JSON: ", reply["Contents"]!.GetValue<string>());
        // Some rows go to AuthSignin, where a body accepted by mistake could add an account.
        Assert.Equal(accounts, _fixture.Server.Accounts.CountAccounts());
        var line = Assert.Single(_fixture.LogLines);
        Assert.DoesNotContain('\n', line);
        Assert.Contains(path + " answered 400", line);
    }
}
