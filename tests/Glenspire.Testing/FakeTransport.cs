using System.IO.Compression;
using System.Text;
using Glenspire.Engine.Net;
using Glenspire.Server;
using Xunit;

namespace Glenspire.Testing;

/// <summary>A transport whose answers the test gives; answers are applied when the queue is pumped, like real ones.</summary>
public sealed class FakeTransport : IHttpTransport
{
    public List<(HttpPost Post, FakeExchange Exchange)> Sent { get; } = [];

    public HttpPost LastPost => Sent[^1].Post;

    /// <summary>The JSON of the last post, unpacked from its base64 text of gzip here rather than by the client's own code.</summary>
    public string LastBodyJson => BodyJson(LastPost.Body);

    /// <summary>The JSON of a request body, unpacked from its base64 text of gzip here rather than by the client's own code.</summary>
    public static string BodyJson(byte[] body)
    {
        var packed = Convert.FromBase64String(Encoding.UTF8.GetString(body));
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public IHttpExchange Send(HttpPost post, MainThreadQueue completions)
    {
        var exchange = new FakeExchange(completions);
        Sent.Add((post, exchange));
        return exchange;
    }

    /// <summary>Answers the last exchange, applies it and runs the 200 path or the error path as the client would.</summary>
    public void Finish(KVRequest request, int status, string text, params string[] setCookies)
    {
        var exchange = Sent[^1].Exchange;
        exchange.Answer(status, text, setCookies);
        exchange.Completions.Pump();
        Assert.True(request.IsEnd);
        request.ParseResponseCode();
        if (request.errorCode == 200)
            request.OnEnd();
        else
            request.OnError();
    }

    public sealed class FakeExchange(MainThreadQueue completions) : IHttpExchange
    {
        private Dictionary<string, IReadOnlyList<string>> _headers = new(StringComparer.OrdinalIgnoreCase);

        /// <summary>The queue the answers are posted to.</summary>
        public MainThreadQueue Completions => completions;

        public bool IsDone { get; private set; }

        public int Status { get; private set; }

        public bool IsNetworkError { get; private set; }

        public bool IsHttpError => !IsNetworkError && Status >= 400;

        public bool IsTimedOut { get; private set; }

        public string ErrorText { get; private set; } = "";

        public string? ResponseText { get; private set; }

        public bool Disposed { get; private set; }

        public IReadOnlyList<string> ResponseHeader(string name) => _headers.GetValueOrDefault(name) ?? [];

        public void Answer(int status, string text, params string[] setCookies) => completions.Post(() =>
        {
            Status = status;
            ResponseText = text;
            ErrorText = status >= 400 ? $"HTTP/1.1 {status}" : "";
            if (setCookies.Length > 0)
                _headers = new(StringComparer.OrdinalIgnoreCase) { ["Set-Cookie"] = setCookies };
            IsDone = true;
        });

        public void Fail(string errorText, bool timedOut = false) => completions.Post(() =>
        {
            IsNetworkError = true;
            IsTimedOut = timedOut;
            ErrorText = errorText;
            IsDone = true;
        });

        public void Dispose() => Disposed = true;
    }
}
