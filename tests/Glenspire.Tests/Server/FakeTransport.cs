/*
 * Stands in for the network in the server tests. Send records each post with an exchange and
 * returns at once; the test later calls Answer or Fail on that exchange, and the outcome shows
 * only after the completion queue given to Send is pumped.
 */
using Glenspire.Engine.Net;

namespace Glenspire.Tests.Server;

/// <summary>A transport whose answers the test gives; answers are applied when the queue is pumped, like real ones.</summary>
internal sealed class FakeTransport : IHttpTransport
{
    public List<(HttpPost Post, FakeExchange Exchange)> Sent { get; } = [];

    /// <summary>
    /// Needs at least one post sent; on an empty list the index throws.
    /// </summary>
    public HttpPost LastPost => Sent[^1].Post;

    public IHttpExchange Send(HttpPost post, MainThreadQueue completions)
    {
        var exchange = new FakeExchange(completions);
        Sent.Add((post, exchange));
        return exchange;
    }

    internal sealed class FakeExchange(MainThreadQueue completions) : IHttpExchange
    {
        /// <summary>
        /// HTTP header names ignore case, so the lookup does too.
        /// </summary>
        private Dictionary<string, IReadOnlyList<string>> _headers = new(StringComparer.OrdinalIgnoreCase);

        public bool IsDone { get; private set; }

        public int Status { get; private set; }

        public bool IsNetworkError { get; private set; }

        /// <summary>
        /// A network failure is not also an HTTP error, whatever the status.
        /// </summary>
        public bool IsHttpError => !IsNetworkError && Status >= 400;

        public string ErrorText { get; private set; } = "";

        public string? ResponseText { get; private set; }

        public bool Disposed { get; private set; }

        public IReadOnlyList<string> ResponseHeader(string name) => _headers.GetValueOrDefault(name) ?? [];

        public void Answer(int status, string text, params string[] setCookies) => completions.Post(() =>
        {
            Status = status;
            ResponseText = text;
            ErrorText = status >= 400 ? $"HTTP/1.1 {status}" : "";
            // Without cookies the header stays absent, and ResponseHeader then returns an empty
            // list, not null.
            if (setCookies.Length > 0)
                _headers = new(StringComparer.OrdinalIgnoreCase) { ["Set-Cookie"] = setCookies };
            IsDone = true;
        });

        public void Fail(string errorText) => completions.Post(() =>
        {
            IsNetworkError = true;
            ErrorText = errorText;
            IsDone = true;
        });

        public void Dispose() => Disposed = true;
    }
}
