using System.Buffers.Text;
using Glenspire.Engine.Net;
using Glenspire.Entity;

namespace Glenspire.Server;

/// <summary>
/// One call to the game or chat server: a POST whose body is the Base64 text of a gzip stream of the
/// request entity's compact JSON, with the protocol headers. It measures its own time-out on the real
/// clock and turns its outcome into a reply for the reply handler or an error entity for the error
/// handler; it does not queue, retry or react to sign-in, ban or maintenance (the client does).
/// A handler that throws, or a reply that cannot be read, is logged and reaches the error handler.
/// The session token is never logged.
/// </summary>
public partial class KVRequest : IDisposable
{
    /// <summary>Content type of every request body.</summary>
    public const string ContentType = "application/kventity";

    private static readonly GZipper Packer = new();

    // The cookie header and the five protocol headers every request carries.
    private const int ProtocolHeaders = 6;

    private readonly RequestEnvironment _env;

    // The body as sent: a repeat of the request sends it again instead of packing its entity anew.
    private byte[]? _body;

    // The post as sent last: sent again as it is while every header it carries would be the same.
    private HttpPost? _post;

    // The status of the failure's log line.
    private KeptBox _code;

    // No extra headers.
    private static readonly KeyValuePair<string, string>[] NoHeaders = [];

    /// <summary>A request in its initial state; nothing is sent until <see cref="OnStart"/>.</summary>
    public KVRequest(RequestEnvironment env, string url, KVEntity requestContext, Action<KVEntity>? onEnd, Action<KVEntity>? onError)
    {
        _env = env;
        this.url = url;
        this.requestContext = requestContext;
        this.onEnd = onEnd;
        this.onError = onError;
        timeOut = env.BaseTimeOut;
        startTime = env.RealSeconds();
    }

    /// <summary>The transport exchange; none until sent.</summary>
    public IHttpExchange? request { get; private set; }

    /// <summary>Time-out in seconds, from the shared base time-out at construction.</summary>
    public float timeOut { get; set; }

    /// <summary>Real-clock seconds at construction, then at the send.</summary>
    public double startTime { get; private set; }

    /// <summary>Set when the extra header entity had at least one child.</summary>
    public bool isCustomHeader { get; private set; }

    /// <summary>The request entity, serialised only when the request starts.</summary>
    public KVEntity requestContext { get; }

    /// <summary>Extra headers (child key = name, child text = value); null unless set.</summary>
    public KVEntity? header { get; private set; }

    /// <summary>Reply handler; receives the reply's "Contents".</summary>
    public Action<KVEntity>? onEnd { get; }

    /// <summary>Error handler; receives the error entity.</summary>
    public Action<KVEntity>? onError { get; }

    /// <summary>Full URL.</summary>
    public string url { get; }

    /// <summary>The session token the request was sent with.</summary>
    public string token { get; private set; } = "";

    /// <summary>HTTP status once parsed; -1 before, and for requests that never completed.</summary>
    public int errorCode { get; private set; } = -1;

    /// <summary>Seconds since <see cref="startTime"/> on the real clock.</summary>
    public double ElapsedTime => _env.RealSeconds() - startTime;

    /// <summary>Over: timed out, or the transport reports it done.</summary>
    public bool IsEnd => ElapsedTime > timeOut || request is { IsDone: true };

    /// <summary>Sets the extra header entity.</summary>
    public void SetHeader(KVEntity? header) => this.header = header;

    /// <summary>
    /// The request, once it has ended and its exchange was released, made ready to be sent again as a new request to
    /// the same address with the same entity, extra headers and handlers would be: no exchange, status or token, the
    /// shared base time-out, the real clock's time. It sends the body it packed (the entity must not have changed
    /// since) instead of packing it anew, and the post it sent where every header is the same.
    /// </summary>
    public KVRequest Again()
    {
        request = null;
        errorCode = -1;
        token = "";
        isCustomHeader = false;
        timeOut = _env.BaseTimeOut;
        startTime = _env.RealSeconds();
        return this;
    }

    /// <summary>Builds the body and sends. A failure is logged as "Fail Send"; the request then ends as a time-out.</summary>
    public virtual void OnStart(string token)
    {
        try
        {
            if (_body is null)
            {
                var json = JsonLoader.SaveToJsonNoIndent(requestContext, false);
                if (string.IsNullOrEmpty(json))
                    json = "{}";
                _body = Base64Body(Packer.Compress(json)!);
            }
            Send(token, header, _body, ContentType);
        }
        catch (Exception e)
        {
            KVShared.Log.Error("Fail Send{0} {1}\n{2}", url, e.Message, e.StackTrace);
        }
    }

    /// <summary>The Base64 text of the packed bytes as the ASCII bytes the body carries, without the text itself.</summary>
    private static byte[] Base64Body(byte[] packed)
    {
        // The padded length is exact: every byte of the array is written.
        var body = new byte[Base64.GetMaxEncodedToUtf8Length(packed.Length)];
        Base64.EncodeToUtf8(packed, body, out _, out _);
        return body;
    }

    /// <summary>
    /// Builds and sends the transport request with the protocol headers in their order; the extra headers (none when
    /// null) follow the content type. The post this request sent last goes again where it carries the same body, time-out
    /// and headers and there are no extra headers.
    /// </summary>
    protected void Send(string token, KVEntity? extraHeaders, byte[] body, string contentType)
    {
        this.token = token;
        var cookie = _env.Cookies.HeaderFor(url);
        string version = _env.Version, device = _env.Device, bundle = _env.BundleVersion, player = _env.PlayerCode();
        int seconds = (int)timeOut;
        List<KeyValuePair<string, string>>? extra = null;
        if (extraHeaders is not null)
        {
            foreach (var child in extraHeaders)
            {
                isCustomHeader = true;
                var name = child.ID ?? "";
                var value = child.ToString();
                if (!IsSafeHeader(name, value))
                {
                    KVShared.Log.Warn("Header [{0}] of {1} refused: its name or value holds control characters", name, url);
                    continue;
                }
                (extra ??= []).Add(KeyValuePair.Create(name, value));
            }
        }
        if (extra is not null || _post is not { } post || !ReferenceEquals(post.Body, body) || post.ContentType != contentType
            || post.TimeoutSeconds != seconds || !Carries(post.Headers, cookie, token, version, device, bundle, player))
        {
            var headers = new List<KeyValuePair<string, string>>(ProtocolHeaders);
            if (cookie.Length > 0)
                headers.Add(KeyValuePair.Create("Cookie", cookie));
            headers.Add(KeyValuePair.Create("Token", token));
            headers.Add(KeyValuePair.Create("Version", version));
            headers.Add(KeyValuePair.Create("Device", device));
            headers.Add(KeyValuePair.Create("BundleVersion", bundle));
            headers.Add(KeyValuePair.Create("PlayerCode", player));
            foreach (var (name, value) in headers)
            {
                if (!IsSafeHeader(name, value))
                    throw new InvalidOperationException($"header {name} holds control characters");
            }
            post = new HttpPost(url, body, contentType, headers, seconds, (IReadOnlyList<KeyValuePair<string, string>>?)extra ?? NoHeaders);
            _post = extra is null ? post : null;
        }
        request = _env.Transport.Send(post, _env.Completions);
        startTime = _env.RealSeconds();
    }

    /// <summary>Whether the protocol headers are those a post would carry now: the cookie first where there is one, then the five in their order.</summary>
    private static bool Carries(IReadOnlyList<KeyValuePair<string, string>> headers, string cookie, string token, string version, string device, string bundle, string player)
    {
        int i = 0;
        if (cookie.Length > 0)
        {
            if (headers.Count == 0 || headers[0].Key != "Cookie" || headers[0].Value != cookie)
                return false;
            i = 1;
        }
        return headers.Count == i + 5 && headers[i].Value == token && headers[i + 1].Value == version && headers[i + 2].Value == device
            && headers[i + 3].Value == bundle && headers[i + 4].Value == player;
    }

    /// <summary>Sets <see cref="errorCode"/>: the HTTP status of a completed exchange, else -1.</summary>
    public void ParseResponseCode() =>
        errorCode = request is { IsDone: true, IsNetworkError: false } ? request.Status : -1;

    /// <summary>
    /// The reply entity: empty before the end; else the parsed reply, or an entity with "Error" =
    /// "Data Error" when the text holds no object with a key. Throws when the JSON reader rejects the text.
    /// </summary>
    public KVEntity Result
    {
        get
        {
            if (!IsEnd)
                return KVEntity.Empty;
            var text = request?.ResponseText ?? "";
            var parsed = text.Length == 0 ? null : JsonLoader.LoadJson(text);
            if (parsed is null || !parsed.Any())
            {
                var bad = KVEntity.Empty;
                bad["Error"] = ServerErrors.DataError;
                return bad;
            }
            return parsed;
        }
    }

    /// <summary>Releases the transport exchange.</summary>
    public void Dispose()
    {
        request?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The URL, for log lines.</summary>
    public override string ToString() => url;

    /// <summary>Runs a handler; a throw is logged and, when asked, turned into a call of the error handler.</summary>
    private protected void RunHandler(Action<KVEntity> handler, KVEntity argument, string what, bool toErrorHandler)
    {
        if (!TryRun(handler, argument, what) && toErrorHandler)
            OnError(ServerErrors.Connect);
    }

    /// <summary>Runs a handler; a throw is logged with the URL and gives false.</summary>
    private protected bool TryRun(Action<KVEntity> handler, KVEntity argument, string what)
    {
        try
        {
            handler(argument);
            return true;
        }
        catch (Exception e)
        {
            KVShared.Log.Error("{0} of {1} failed: {2}", what, url, e);
            return false;
        }
    }

    private static bool IsSafeHeader(string name, string value)
    {
        if (name.Length == 0)
            return false;
        foreach (char c in name)
        {
            if (char.IsControl(c) || c is ' ' or ':')
                return false;
        }
        foreach (char c in value)
        {
            if (char.IsControl(c))
                return false;
        }
        return true;
    }
}
