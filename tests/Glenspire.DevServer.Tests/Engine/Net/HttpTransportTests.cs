/*
 * Exercises HttpTransport against the fixture's server, raw loopback sockets and a recording
 * handler. Send returns an exchange at once; the outcome is put in a MainThreadQueue and reaches
 * the exchange only when a test pumps that queue. Hence the two waiting helpers: one pumps until
 * the exchange is done, the other only waits until an outcome is queued. Both stop waiting after
 * 15 seconds of real time.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Glenspire.Engine.Net;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Engine.Net;

public sealed class HttpTransportTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The headers go into a list, not a dictionary, so they keep the order given here, which the
    /// header order tests rely on.
    /// </summary>
    private static HttpPost Post(string url, string body = "", params (string, string)[] headers) =>
        new(url, Encoding.UTF8.GetBytes(body), "application/kventity",
            headers.Select(h => KeyValuePair.Create(h.Item1, h.Item2)).ToList(), 10);

    /// <summary>Waits for the transport's background work (real I/O), then applies it on this thread.</summary>
    internal static async Task PumpUntilDoneAsync(MainThreadQueue queue, IHttpExchange exchange)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!exchange.IsDone && DateTime.UtcNow < deadline)
        {
            // Sleeps only while nothing is pending, so a queued outcome is applied without delay.
            // Pump runs either way and must therefore accept an empty queue.
            if (queue.Pending == 0)
                await Task.Delay(5);
            queue.Pump();
        }
        Assert.True(exchange.IsDone, "the exchange did not finish");
    }

    /// <summary>Waits for the transport's background work (real I/O) to queue its outcome, without applying it.</summary>
    private static async Task WaitUntilQueuedAsync(MainThreadQueue queue)
    {
        // Reaching this deadline returns quietly, without the assertion that PumpUntilDoneAsync
        // makes.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (queue.Pending == 0 && DateTime.UtcNow < deadline)
            await Task.Delay(5);
    }

    /// <summary>A started listener on a free loopback port.</summary>
    private static TcpListener Listen(out int port)
    {
        // Port 0 lets the system pick a free port. The number is known only once Start has bound
        // the socket, so it is read after that.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        return listener;
    }

    [Fact]
    public async Task OutcomeAppearsOnlyWhenTheQueueIsPumped()
    {
        var queue = new MainThreadQueue();
        var transport = new HttpTransport();
        var exchange = transport.Send(Post(fixture.Server.BaseAddress + "Player/AuthServer",
            WireTestClient.Pack("{}"), ("Version", "1")), queue);

        await WaitUntilQueuedAsync(queue);
        // The outcome is already queued here, yet the exchange must still look unfinished:
        // completion may show only through the pump.
        Assert.False(exchange.IsDone);

        queue.Pump();
        Assert.True(exchange.IsDone);
        Assert.Equal(200, exchange.Status);
        Assert.False(exchange.IsNetworkError || exchange.IsHttpError);
        Assert.Contains("\"Contents\"", exchange.ResponseText);
    }

    /// <summary>
    /// A reply with an error status is an HTTP error and not a network error, and its body must be
    /// kept so that the caller can read the error code in it.
    /// </summary>
    [Fact]
    public async Task ErrorStatusKeepsTheReplyText()
    {
        var queue = new MainThreadQueue();
        var exchange = new HttpTransport().Send(Post(fixture.Server.BaseAddress + "Player/Echo", WireTestClient.Pack("{}"),
            ("Token", "nope"), ("Version", "1")), queue);
        await PumpUntilDoneAsync(queue, exchange);
        Assert.Equal(401, exchange.Status);
        Assert.True(exchange.IsHttpError);
        Assert.False(exchange.IsNetworkError);
        Assert.Contains("STR_Error_InvalidToken", exchange.ResponseText);
    }

    [Fact]
    public async Task RefusedConnectionIsANetworkErrorThatSaysSo()
    {
        using var listener = Listen(out var port);
        // Stopping gives the port back, so nobody listens on a number that was free a moment ago
        // and the connection is refused.
        listener.Stop();

        var queue = new MainThreadQueue();
        var exchange = new HttpTransport().Send(Post($"http://127.0.0.1:{port}/Player/AuthServer"), queue);
        await PumpUntilDoneAsync(queue, exchange);
        Assert.True(exchange.IsNetworkError);
        // Status 0 and a null text mean that no reply came at all, which differs from an empty
        // reply.
        Assert.Equal(0, exchange.Status);
        Assert.StartsWith("Failed to connect to", exchange.ErrorText);
        Assert.Null(exchange.ResponseText);
    }

    [Fact]
    public async Task UnansweredExchangeEndsAtTheTransportsTimeOutAndSaysSo()
    {
        using var listener = Listen(out var port);
        var queue = new MainThreadQueue();
        var exchange = new HttpTransport().Send(Post($"http://127.0.0.1:{port}/x") with { TimeoutSeconds = 1 }, queue);
        // The connection is accepted but never answered, so the one-second time-out has to end the
        // exchange. The socket stays open until the test ends, since closing it earlier would end
        // the exchange for another reason.
        using var socket = await listener.AcceptSocketAsync();

        await PumpUntilDoneAsync(queue, exchange);
        Assert.True(exchange.IsTimedOut);
        Assert.True(exchange.IsNetworkError);
        Assert.Equal(0, exchange.Status);
    }

    [Fact]
    public async Task SendsHeadersInOrderWithAKnownLengthAndNoExpectContinue()
    {
        // The handler answers in place of the network, so nothing needs to listen on port 1.
        var recorder = new RecordingHandler();
        var queue = new MainThreadQueue();
        var exchange = new HttpTransport(recorder).Send(Post("http://127.0.0.1:1/x", "abc",
            ("Cookie", "a=1"), ("Token", ""), ("Version", "7")), queue);
        await PumpUntilDoneAsync(queue, exchange);

        var seen = recorder.Seen!;
        // The filter leaves out other headers, so only the relative order of these three counts.
        // The empty Token must be sent too.
        Assert.Equal(["Cookie", "Token", "Version"], seen.Headers.Select(h => h.Key).Where(k => k is "Cookie" or "Token" or "Version"));
        Assert.False(seen.Headers.ExpectContinue ?? false);
        Assert.False(seen.Headers.TransferEncodingChunked ?? false);
        // The three bytes of "abc": with the length known up front, no chunked encoding is needed.
        Assert.Equal(3, recorder.ContentLength);
        Assert.Equal("application/kventity", recorder.ContentType);
        // The handler adds the header as Set-Cookie, so this also shows that the lookup ignores
        // case.
        Assert.Equal(["k=v"], exchange.ResponseHeader("set-cookie"));
    }

    [Fact]
    public async Task ContentTypeGoesOnTheWireBetweenTheHeadersAndTheTrailingHeaders()
    {
        // A raw socket is used because the place of Content-Type among the other headers shows
        // only in the bytes sent.
        using var listener = Listen(out var port);
        var queue = new MainThreadQueue();
        var post = Post($"http://127.0.0.1:{port}/x", "abc", ("Token", "t"), ("PlayerCode", "p")) with
        {
            TrailingHeaders = [KeyValuePair.Create("ClanToken", "c1")],
        };
        var exchange = new HttpTransport().Send(post, queue);

        using (var socket = await listener.AcceptSocketAsync())
        {
            var head = new StringBuilder();
            var buffer = new byte[4096];
            // One receive may bring just part of the head, so pieces are joined until the blank
            // line that ends it. A receive of 0 bytes means the other side has closed.
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var read = await socket.ReceiveAsync(buffer, SocketFlags.None);
                Assert.True(read > 0, "the request head did not arrive");
                head.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            await socket.SendAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}"), SocketFlags.None);
            // Skips the request line and stops at the blank line, so body bytes that came along
            // are not taken for headers.
            var names = head.ToString().Split("\r\n").Skip(1).TakeWhile(l => l.Length > 0).Select(l => l.Split(':')[0]).ToList();
            Assert.Equal(["Token", "PlayerCode", "Content-Type", "ClanToken"],
                names.Where(n => n is "Token" or "PlayerCode" or "Content-Type" or "ClanToken"));
        }
        await PumpUntilDoneAsync(queue, exchange);
        Assert.Equal(200, exchange.Status);
    }

    [Fact]
    public async Task DisposedExchangeIgnoresItsLateOutcome()
    {
        var queue = new MainThreadQueue();
        var exchange = new HttpTransport(new RecordingHandler()).Send(Post("http://127.0.0.1:1/x"), queue);
        // The outcome still gets queued after this; pumping it must neither throw nor mark the
        // exchange as done.
        exchange.Dispose();
        await WaitUntilQueuedAsync(queue);
        queue.Pump();
        Assert.False(exchange.IsDone);
    }

    /// <summary>
    /// Completes each send at once with 200, "{}" and one cookie. A second request would overwrite
    /// what was recorded of the first.
    /// </summary>
    private sealed class RecordingHandler : HttpMessageHandler
    {
        public HttpRequestMessage? Seen { get; private set; }

        public long? ContentLength { get; private set; }

        public string? ContentType { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Seen = request;
            // Length and type are read during the send, so the assertions do not depend on the
            // content still being usable afterwards.
            ContentLength = request.Content?.Headers.ContentLength;
            ContentType = request.Content?.Headers.ContentType?.MediaType;
            var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{}") };
            response.Headers.Add("Set-Cookie", "k=v");
            return Task.FromResult(response);
        }
    }
}
