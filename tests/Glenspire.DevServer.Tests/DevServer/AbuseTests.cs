using Glenspire.DevServer.Hosting;
using System.IO.Compression;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// What an abusive or broken client sends — sign-ins without end, bodies that come too slowly or are cut, packed
/// streams without their end — is answered in the wire form with its error key, one log line and no stack trace.
/// </summary>
public sealed class AbuseTests : ClockedServerTests
{
    private readonly ServerLog _log = new();

    protected override void Configure(DevServerOptions o)
    {
        o.SignInsPerMinute = 5;
        o.BodyGracePeriod = TimeSpan.FromSeconds(2);
        o.LogLevel = LogLevel.Information;
        o.LogSink = _log;
    }

    private void AssertOneCleanLine(string path, params string[] outcomes)
    {
        var line = Assert.Single(_log.Lines, l => l.Contains(path, StringComparison.Ordinal) && !l.Contains("Local game server at", StringComparison.Ordinal));
        Assert.Contains(outcomes, outcome => line.Contains(outcome, StringComparison.Ordinal));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Sign_ins_beyond_the_limit_per_address_and_minute_are_refused_and_none_makes_an_account()
    {
        for (var i = 0; i < 5; i++)
            await Client.SignInAsync();
        var accounts = Fixture.Server.Accounts.CountAccounts();
        _log.Clear();

        for (var i = 0; i < 20; i++)
        {
            var (status, reply) = await Client.PostJsonAsync("Player/AuthSignin", """{"AuthType":"Guest"}""");
            Assert.Equal(500, status);
            Assert.Equal("STR_Error_TooManyRequests", reply["Error"]!.GetValue<string>());
            Assert.InRange(reply["Contents"]!["RetryAfter"]!.GetValue<int>(), 1, 60);
        }
        Assert.Equal(accounts, Fixture.Server.Accounts.CountAccounts());
        Assert.All(_log.Lines, l => Assert.DoesNotContain('\n', l));

        // A minute later the address may sign in again.
        Clock.Now += TimeSpan.FromSeconds(61);
        await Client.SignInAsync();
        Assert.Equal(accounts + 1, Fixture.Server.Accounts.CountAccounts());
    }

    /// <summary>Sends the head of a request announcing <paramref name="length"/> bytes, then only <paramref name="sent"/>.</summary>
    private async Task<(TcpClient Tcp, NetworkStream Stream)> StartBodyAsync(int length, string sent)
    {
        var address = new Uri(Fixture.Server.BaseAddress);
        var tcp = new TcpClient();
        await tcp.ConnectAsync(address.Host, address.Port);
        var stream = tcp.GetStream();
        var head = $"POST /Player/Echo HTTP/1.1\r\nHost: {address.Authority}\r\nContent-Type: application/kventity\r\n"
            + $"Version: 1\r\nContent-Length: {length}\r\n\r\n{sent}";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        return (tcp, stream);
    }

    private static async Task<(int Status, JsonObject Reply)> ReadReplyAsync(NetworkStream stream)
    {
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(30));
        var status = int.Parse(text.Split(' ')[1]);
        var body = text[(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        // A reply of unknown length comes in chunks: the JSON is the one chunk it holds.
        var start = body.IndexOf('{');
        var end = body.LastIndexOf('}');
        return (status, JsonNode.Parse(body[start..(end + 1)])!.AsObject());
    }

    [Fact]
    public async Task A_body_cut_mid_way_is_a_client_fault_on_one_line_without_a_stack_trace()
    {
        _log.Clear();
        var (tcp, stream) = await StartBodyAsync(1000, "H4sIAAAA");
        using (tcp)
        {
            tcp.Client.Shutdown(SocketShutdown.Send);
            // The client has gone: the server's answer may not reach it, its log line must be the only trace.
            using var reader = new StreamReader(stream, Encoding.UTF8);
            try
            {
                var text = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(30));
                if (text.Length > 0)
                    Assert.Matches("^HTTP/1.1 40[08]", text);
            }
            catch (IOException)
            {
            }
        }
        for (var i = 0; i < 400 && !_log.Lines.Any(l => l.Contains("Player/Echo", StringComparison.Ordinal)); i++)
            await Task.Delay(50);
        // On a busy machine the rate check may see the stalled body before its end, or the connection ends first: each is
        // the client's fault, on one line.
        AssertOneCleanLine("Player/Echo", "answered 400", "answered 408", "ended by the client");
    }

    [Fact]
    public async Task A_body_sent_too_slowly_answers_408_in_the_wire_form_with_one_line()
    {
        _log.Clear();
        var (tcp, stream) = await StartBodyAsync(2000, "H4sI");
        using (tcp)
        {
            var (status, reply) = await ReadReplyAsync(stream);

            Assert.Equal(408, status);
            Assert.Equal("STR_Error_Timeout", reply["Error"]!.GetValue<string>());
        }
        AssertOneCleanLine("Player/Echo", "answered 408");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public async Task A_packed_body_cut_before_its_end_is_refused(int cut)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write("""{"N": 12345678901234567890}"""u8);
        var bytes = packed.ToArray()[..^cut];
        var token = (await Client.SignInAsync())["Token"]!.GetValue<string>();
        _log.Clear();

        var (status, reply) = await Client.PostRawAsync("Player/Echo", Encoding.ASCII.GetBytes(Convert.ToBase64String(bytes)), token);

        Assert.Equal(400, status);
        Assert.Equal("STR_Error_BadRequest", reply["Error"]!.GetValue<string>());
        AssertOneCleanLine("Player/Echo", "answered 400");
    }
}
