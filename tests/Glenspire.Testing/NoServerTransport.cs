using Glenspire.Engine.Net;

namespace Glenspire.Testing;

/// <summary>
/// The transport of a game that plays without a server: every post fails at once as a refused connection, applied when
/// the queue is next pumped. Nothing leaves the process, so no program listening at the address the game names can
/// answer it, and the failure comes in the frame after the post however fast or slow the machine runs.
/// </summary>
public sealed class NoServerTransport : IHttpTransport
{
    /// <summary>The addresses posted to, oldest first.</summary>
    public List<string> Refused { get; } = [];

    public IHttpExchange Send(HttpPost post, MainThreadQueue completions)
    {
        Refused.Add(post.Url);
        var exchange = new FakeTransport.FakeExchange(completions);
        exchange.Fail("Failed to connect to " + post.Url + ": Connection refused");
        return exchange;
    }
}
