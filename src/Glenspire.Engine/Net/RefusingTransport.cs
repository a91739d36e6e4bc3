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

    // Exchanges whose failure was applied and that their caller released: posted again, as a game without a server
    // tries the same check again and again.
    private readonly Stack<Refused> _released = new();

    /// <inheritdoc/>
    public IHttpExchange Send(HttpPost post, MainThreadQueue completions)
    {
        if (!string.Equals(post.Url, _lastUrl, StringComparison.Ordinal))
        {
            _lastUrl = post.Url;
            _lastError = "Failed to connect to " + post.Url + ": Connection refused";
        }
        Refused exchange;
        lock (_released)
            exchange = _released.Count > 0 ? _released.Pop() : new Refused(this);
        exchange.Start(_lastError);
        completions.Post(exchange.Apply);
        return exchange;
    }

    private void Release(Refused exchange)
    {
        lock (_released)
            _released.Push(exchange);
    }

    private sealed class Refused : IHttpExchange
    {
        private readonly RefusingTransport _owner;
        private string _error = "";
        private bool _held;

        public Refused(RefusingTransport owner)
        {
            _owner = owner;
            Apply = Fail;
        }

        /// <summary>The failure, applied when the queue is next pumped (made once, posted at each send).</summary>
        public Action Apply { get; }

        public bool IsDone { get; private set; }

        public int Status => 0;

        public bool IsNetworkError => IsDone;

        public bool IsHttpError => false;

        public string ErrorText => IsDone ? _error : "";

        public string? ResponseText => null;

        public IReadOnlyList<string> ResponseHeader(string name) => [];

        public void Start(string error)
        {
            _error = error;
            IsDone = false;
            _held = true;
        }

        private void Fail() => IsDone = true;

        /// <summary>Released once its failure was applied, it may be posted again; released before, it is dropped, so its queued failure ends nothing else.</summary>
        public void Dispose()
        {
            if (!_held)
                return;
            _held = false;
            if (IsDone)
                _owner.Release(this);
        }
    }
}
