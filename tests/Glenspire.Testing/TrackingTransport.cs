using Glenspire.Engine.Net;

namespace Glenspire.Testing;

/// <summary>
/// An HTTP transport over another that records each URL it sends and knows whether an exchange is still out, so a
/// test steps frames without waiting while nothing is out and waits (real time) only for an answer on its way.
/// Time-outs are left to the frame clock: a slow machine cannot end a request early on the real clock.
/// </summary>
public sealed class TrackingTransport(IHttpTransport inner) : IHttpTransport
{
    private readonly List<IHttpExchange> _exchanges = [];
    private readonly Lock _gate = new();

    /// <summary>The URLs in the order they were sent.</summary>
    public List<string> Urls { get; } = [];

    /// <summary>The APIs sent (each URL's path below the server: "Player/PlayGame", ...), in order.</summary>
    public IReadOnlyList<string> Apis
    {
        get
        {
            lock (_gate)
                return Urls.Select(ApiOf).ToList();
        }
    }

    /// <summary>How many times the API was sent.</summary>
    public int Count(string api) => Apis.Count(a => a == api);

    /// <summary>Whether an exchange was sent and has neither its outcome nor been dropped by its sender.</summary>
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
        var exchange = new Tracked(inner.Send(post with { TimeoutSeconds = 0 }, completions));
        lock (_gate)
        {
            Urls.Add(post.Url);
            _exchanges.Add(exchange);
        }
        return exchange;
    }

    /// <summary>
    /// Waits (real time, at most <paramref name="limit"/>) while an exchange is out and <paramref name="arrived"/> (an
    /// outcome queued for the game thread) does not hold yet; gives false when the limit passed first.
    /// </summary>
    public bool WaitWhileOutstanding(Func<bool> arrived, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (Outstanding && !arrived())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Thread.Sleep(1);
        }
        return true;
    }

    private static string ApiOf(string url) => new Uri(url).AbsolutePath.Trim('/');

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
