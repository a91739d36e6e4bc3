using System.Text.Json.Nodes;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// A server whose storage has no room left (here its database's size cap, which fails as a full disk does) answers
/// each call that must store something 503 "STR_Error_StorageFull" with "Retry-After" and one log line, stores nothing,
/// and goes on with the calls that need no room.
/// </summary>
public sealed class StorageFullTests
{
    [Fact]
    public async Task Calls_that_find_no_room_are_answered_503_with_a_retry_time_and_one_line_each()
    {
        var log = new ServerLog();
        await using var fixture = await ServerFixture.StartOwnAsync(o =>
        {
            o.MaxDatabaseBytes = 256 * 1024;
            o.MaxJsonBytes = 1 << 20;
            o.MaxBodyBytes = 1 << 20;
            o.LogSink = log;
        });
        using var client = new WireTestClient(fixture.Server.BaseAddress);
        var modes = new JsonObject();
        for (var i = 0; i < 600; i++)
            modes["Mode" + i] = Guid.NewGuid().ToString("N");
        var report = new JsonObject { ["Modes"] = modes }.ToJsonString();

        // Each account stores a line-up of some 27 KB until the database is at its size.
        (int Status, JsonObject Reply) full = default;
        string token = "";
        for (var i = 0; i < 40 && full.Status != 503; i++)
        {
            var (signIn, reply) = await client.PostJsonAsync("Player/AuthSignin", """{"AuthType": "Guest"}""");
            if (signIn == 503)
            {
                full = (signIn, reply);
                break;
            }
            token = reply["Contents"]!["Token"]!.GetValue<string>();
            full = await client.PostJsonAsync("Player/Update", report, token);
        }

        Assert.Equal(503, full.Status);
        Assert.Equal("STR_Error_StorageFull", full.Reply!["Error"]!.GetValue<string>());
        Assert.Equal(60, full.Reply["Contents"]!["RetryAfter"]!.GetValue<int>());
        Assert.True(full.Reply["EndTime"]!.GetValue<double>() > full.Reply["ServerTime"]!.GetValue<double>());
        var lines = log.Lines.Where(l => l.Contains("storage is full", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.DoesNotContain("   at ", line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));

        // A call that stores nothing still answers; one that would store something hears when to come back.
        var (check, _) = await client.PostJsonAsync("Player/AuthServer", "{}");
        Assert.Equal(200, check);
        using var http = new HttpClient { BaseAddress = new Uri(fixture.Server.BaseAddress) };
        using var content = new StringContent(WireTestClient.Pack(report));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/kventity");
        using var request = new HttpRequestMessage(HttpMethod.Post, "Player/Update") { Content = content };
        request.Headers.Add("Version", "1");
        request.Headers.Add("Token", token);
        using var response = await http.SendAsync(request);
        Assert.Equal(503, (int)response.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(60), response.Headers.RetryAfter?.Delta);
    }
}
