using Glenspire.Engine.Net;

namespace Glenspire.Tests.Server;

/// <summary>A transport that passes every post on and remembers the API of each (the path below the server) and what is still out.</summary>
internal sealed class RecordingTransport(IHttpTransport inner) : IHttpTransport
{
    private readonly List<IHttpExchange> _exchanges = [];
    private readonly object _gate = new();

    /// <summary>The APIs posted, in order ("Player/PlayGame", ...).</summary>
    public List<string> Apis { get; } = [];

    /// <summary>How many times the API was posted.</summary>
    public int Count(string api) => Apis.Count(a => a == api);

    /// <summary>Whether an exchange has not finished yet.</summary>
    public bool Outstanding
    {
        get
        {
            lock (_gate)
            {
                _exchanges.RemoveAll(e => e.IsDone || e is Tracked { Disposed: true });
                return _exchanges.Count > 0;
            }
        }
    }

    public IHttpExchange Send(HttpPost post, MainThreadQueue completions)
    {
        var path = new Uri(post.Url).AbsolutePath.Trim('/');
        Apis.Add(path);
        // Time-outs run on frame time only, so a slow machine cannot end a request early on the real clock.
        var exchange = new Tracked(inner.Send(post with { TimeoutSeconds = 0 }, completions));
        lock (_gate)
            _exchanges.Add(exchange);
        return exchange;
    }

    private sealed class Tracked(IHttpExchange inner) : IHttpExchange
    {
        public bool Disposed { get; private set; }

        public bool IsDone => inner.IsDone;

        public int Status => inner.Status;

        public bool IsNetworkError => inner.IsNetworkError;

        public bool IsTimedOut => inner.IsTimedOut;

        public bool IsHttpError => inner.IsHttpError;

        public string ErrorText => inner.ErrorText;

        public string? ResponseText => inner.ResponseText;

        public IReadOnlyList<string> ResponseHeader(string name) => inner.ResponseHeader(name);

        public void Dispose()
        {
            Disposed = true;
            inner.Dispose();
        }
    }
}
