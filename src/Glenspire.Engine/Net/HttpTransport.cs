using System.Net.Http.Headers;

namespace Glenspire.Engine.Net;

/// <summary>
/// The process's HTTP transport: one <see cref="HttpClient"/> over one handler, shared by every
/// request. Cookies are not handled by the client (the game sends its own "Cookie" header) and
/// redirects are not followed. Tests pass their own handler.
/// </summary>
public sealed class HttpTransport : IHttpTransport, IDisposable
{
    private static readonly Lazy<HttpTransport> SharedInstance = new(() => new HttpTransport());
    private readonly HttpClient _client;

    /// <summary>A transport over <paramref name="handler"/>, or over a plain sockets handler when null.</summary>
    public HttpTransport(HttpMessageHandler? handler = null)
    {
        handler ??= new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The one transport of the process.</summary>
    public static HttpTransport Shared => SharedInstance.Value;

    /// <inheritdoc/>
    public IHttpExchange Send(HttpPost post, MainThreadQueue completions)
    {
        var exchange = new Exchange();
        var message = new HttpRequestMessage(HttpMethod.Post, post.Url) { Content = new ByteArrayContent(post.Body) };
        message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(post.ContentType);
        message.Headers.ExpectContinue = false;
        message.Headers.TransferEncodingChunked = false;
        foreach (var (name, value) in post.Headers)
            message.Headers.TryAddWithoutValidation(name, value);
        // Content headers go on the wire after the request headers, so trailing ones follow "Content-Type";
        // a name the content headers refuse (a standard request header) goes with the request headers.
        foreach (var (name, value) in post.TrailingHeaders ?? [])
        {
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                message.Headers.TryAddWithoutValidation(name, value);
        }
        if (post.TimeoutSeconds > 0)
            exchange.Cancel.CancelAfter(TimeSpan.FromSeconds(post.TimeoutSeconds));
        _ = RunAsync(message, exchange, completions);
        return exchange;
    }

    /// <inheritdoc/>
    public void Dispose() => _client.Dispose();

    private async Task RunAsync(HttpRequestMessage message, Exchange exchange, MainThreadQueue completions)
    {
        Outcome outcome;
        try
        {
            using (message)
            using (var response = await _client.SendAsync(message, exchange.Cancel.Token).ConfigureAwait(false))
            {
                var text = await response.Content.ReadAsStringAsync(exchange.Cancel.Token).ConfigureAwait(false);
                var headers = response.Headers.Concat(response.Content.Headers)
                    .ToDictionary(h => h.Key, h => (IReadOnlyList<string>)h.Value.ToArray(), StringComparer.OrdinalIgnoreCase);
                var status = (int)response.StatusCode;
                outcome = new Outcome(status, false, status >= 400 ? $"HTTP/1.1 {status} {response.ReasonPhrase}" : "", text, headers);
            }
        }
        catch (OperationCanceledException)
        {
            // Only the time-out cancels an exchange whose outcome is still wanted; a disposed one ignores it.
            outcome = Outcome.Failed("Request timed out") with { IsTimedOut = true };
        }
        catch (HttpRequestException e)
        {
            outcome = Outcome.Failed(Describe(e, message.RequestUri));
        }
        catch (Exception e)
        {
            outcome = Outcome.Failed(e.Message);
        }
        completions.Post(() => exchange.Complete(outcome));
    }

    /// <summary>Failure texts in the form the game matches on.</summary>
    private static string Describe(HttpRequestException e, Uri? url)
    {
        var target = url is null ? "server" : $"{url.Host} port {url.Port}";
        return e.HttpRequestError switch
        {
            HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError or HttpRequestError.SecureConnectionError =>
                $"Failed to connect to {target}: {e.Message}",
            HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse => $"The network connection was lost: {e.Message}",
            _ => e.Message,
        };
    }

    private sealed record Outcome(int Status, bool IsNetworkError, string ErrorText, string? Text,
        IReadOnlyDictionary<string, IReadOnlyList<string>> Headers)
    {
        public bool IsTimedOut { get; init; }

        public static Outcome Failed(string error) =>
            new(0, true, error, null, new Dictionary<string, IReadOnlyList<string>>());
    }

    private sealed class Exchange : IHttpExchange
    {
        private Outcome? _outcome;
        private bool _disposed;

        public CancellationTokenSource Cancel { get; } = new();

        public bool IsDone => _outcome is not null;

        public int Status => _outcome?.Status ?? 0;

        public bool IsNetworkError => _outcome?.IsNetworkError ?? false;

        public bool IsTimedOut => _outcome?.IsTimedOut ?? false;

        public bool IsHttpError => _outcome is { IsNetworkError: false, Status: >= 400 };

        public string ErrorText => _outcome?.ErrorText ?? "";

        public string? ResponseText => _outcome?.Text;

        public IReadOnlyList<string> ResponseHeader(string name) =>
            _outcome is not null && _outcome.Headers.TryGetValue(name, out var values) ? values : [];

        public void Complete(Outcome outcome)
        {
            if (!_disposed)
                _outcome = outcome;
            Cancel.Dispose();
        }

        public void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            if (_outcome is null)
                Cancel.Cancel();
        }
    }
}
