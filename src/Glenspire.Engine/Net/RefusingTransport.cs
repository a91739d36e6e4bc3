namespace Glenspire.Engine.Net;

/// <summary>
/// The transport of a game that plays without a server (the drawing benchmark, the headless full field): every post
/// fails as a refused connection, applied when the queue is next pumped. Nothing leaves the process, so no program
/// listening at the address the game names can answer it, and the failure comes in the frame after the post however
/// fast or slow the machine runs.
/// </summary>
public sealed class RefusingTransport : IHttpTransport
{
    // The failure text of the address posted to last: the client names the same few addresses again at each try.
    private string _lastUrl = "";
    private string _lastError = "";

    /// <inheritdoc/>
    public IHttpExchange Send(HttpPost post, MainThreadQueue completions)
    {
        if (!string.Equals(post.Url, _lastUrl, StringComparison.Ordinal))
        {
            _lastUrl = post.Url;
            _lastError = "Failed to connect to " + post.Url + ": Connection refused";
        }
        var exchange = new Refused(_lastError);
        completions.Post(exchange.Fail);
        return exchange;
    }

    private sealed class Refused(string error) : IHttpExchange
    {
        public bool IsDone { get; private set; }

        public int Status => 0;

        public bool IsNetworkError => IsDone;

        public bool IsHttpError => false;

        public string ErrorText => IsDone ? error : "";

        public string? ResponseText => null;

        public IReadOnlyList<string> ResponseHeader(string name) => [];

        public void Fail() => IsDone = true;

        public void Dispose()
        {
        }
    }
}
