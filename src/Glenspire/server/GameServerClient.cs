using Glenspire.Engine.Net;
using Glenspire.Entity;

namespace Glenspire.Server;

/// <summary>
/// The one client through which the game talks to its game server ("Player/" paths) and chat server.
/// It owns the connection (addresses, token, sign-in entity, stop time, the game's callbacks) and a
/// queue of requests of which one is in flight at a time. <see cref="Update"/>, called once per frame
/// on the game thread, applies finished HTTP work and runs one step: wait out a stop time, confirm
/// the server addresses, sign in, then start queued requests and react to each finished one's status.
/// Blocking requests always queue and mark a sync; background requests go only when online, signed in
/// and no blocking request waits; small background calls can travel in one "Player/Nagle" batch.
/// Requests dropped by a reset are logged and get <see cref="ServerErrors.Reconnect"/>; a request refused by a
/// ban (403) or a maintenance (503) gets <see cref="ServerErrors.Ban"/> or <see cref="ServerErrors.Maintainance"/>.
/// </summary>
public sealed partial class GameServerClient
{
    /// <summary>Seconds a batch waits after its first call.</summary>
    public const float NagleDelay = 5f;

    /// <summary>A batch goes as soon as this many calls wait.</summary>
    public const int NagleMaxCalls = 6;

    /// <summary>Longest wait before signing in again after the sign-in itself was refused, in seconds.</summary>
    public const double MaxAuthBackoff = 60;

    private readonly GameServerSettings _settings;
    private readonly INetworkStatus _network;
    private readonly Func<double> _kvNow;
    private double _realTime;

    private KVRequest? _authServerCheckRequest;
    // The server check sent last and the bundle version and addresses its body names.
    private KVRequest? _lastServerCheck;
    // The status and wait of the retries' log line, boxed once while they stay the same.
    private KeptBox _retryCode;
    private KeptBox _retryWait;
    private (string Bundle, string Url, string Chat) _lastServerCheckNames;
    private bool _tryAuthServerCheck;
    private KVEntity _authContext = KVEntity.Empty;
    private KVRequest? _authRequest;
    private bool _tryAuth;
    private string _token = "";
    private bool _isMaintainance;
    private double _authBackoff;
    private double _authNotBefore;
    private double _checkBackoff;
    private double _checkNotBefore;
    private string? _signedInAuthId;
    private ClientObject? _client;

    private Action<KVEntity>? _onAuthServerCheckFail;
    private Action<KVEntity>? _onAuthSuccess;
    private Action<KVEntity>? _onAuthFail;
    private Action? _onConnectionFail;
    private Action? _onVersionCheckFail;
    private Action<KVEntity>? _onMaintainance;
    private Action? _onEndMaintainance;
    private Action<KVEntity>? _onBan;
    private Action? _onStartSync;
    private Action? _onEndSync;

    /// <summary>A client with no client object yet; nothing is sent until one is created.</summary>
    /// <param name="settings">Addresses, versions, device and time-out.</param>
    /// <param name="transport">The HTTP transport.</param>
    /// <param name="network">Reachability.</param>
    /// <param name="kvNow">The synchronised current time as a KV date (stop times are compared with it).</param>
    /// <param name="playerCode">The preference "PlayerCode" (empty text when absent).</param>
    public GameServerClient(GameServerSettings settings, IHttpTransport transport, INetworkStatus network,
        Func<double> kvNow, Func<string> playerCode)
    {
        _settings = settings;
        _network = network;
        _kvNow = kvNow;
        Env = new RequestEnvironment(transport, () => _realTime, playerCode);
    }

    /// <summary>Shared request values, transport queue and cookies.</summary>
    public RequestEnvironment Env { get; }

    /// <summary>Game server base address (ends with a slash); from the settings when the client object is created, then from the server check.</summary>
    public string baseURL { get; set; } = "";

    /// <summary>Chat server base address (ends with a slash).</summary>
    public string baseChatURL { get; set; } = "";

    /// <summary>The server check has succeeded; never cleared.</summary>
    public bool isValidServer { get; private set; }

    /// <summary>Nothing happens before this KV date.</summary>
    public double StopRetryAuthTime { get; private set; }

    /// <summary>Batch countdown in seconds.</summary>
    public float nagleDelta { get; private set; } = NagleDelay;

    /// <summary>A token is held.</summary>
    public bool IsValidAuth => _token.Length > 0;

    /// <summary>The client object exists and its current request has not ended.</summary>
    public bool IsSyncing => _client?.Current is { IsEnd: false };

    /// <summary>The platform reports network reachability.</summary>
    public bool InternetAccess => _network.IsReachable;

    /// <summary>Whether the client object exists (created on demand, destroyed by <see cref="Disconnect"/>).</summary>
    public bool HasClientObject => _client is not null;

    /// <summary>Requests waiting to start.</summary>
    public int WaitingCount => _client?.Requests.Count ?? 0;

    /// <summary>The requests waiting to start, oldest first.</summary>
    public IEnumerable<KVRequest> Waiting => _client?.Requests ?? Enumerable.Empty<KVRequest>();

    /// <summary>
    /// Whether a call to the game server's <paramref name="api"/> ("Player/" + api) waits or runs; a call that a sign-in
    /// reset, a ban or a maintenance ended without either handler no longer does.
    /// </summary>
    public bool IsOutstanding(string api)
    {
        if (_client is null)
            return false;
        var path = "Player/" + api;
        return _client.Current?.url.EndsWith(path, StringComparison.Ordinal) == true
            || _client.Requests.Any(r => r.url.EndsWith(path, StringComparison.Ordinal));
    }

    /// <summary>Background calls waiting for the next batch.</summary>
    public int NagleCount => _client?.Nagled.Count ?? 0;

    private sealed class ClientObject
    {
        public Queue<KVRequest> Requests { get; } = new();

        public KVRequest? Current { get; set; }

        public bool OnSync { get; set; }

        /// <summary>A disconnect ended this object's sync; the step that ran the disconnecting handler must not end it again.</summary>
        public bool SyncEndedByDisconnect { get; set; }

        public Queue<KVNagleElem> Nagled { get; } = new();
    }

    /// <summary>Creates the client object when none exists (the creation step).</summary>
    private ClientObject EnsureClient()
    {
        if (_client is not null)
            return _client;
        _client = new ClientObject();
        if (baseURL.Length == 0)
            baseURL = _settings.GameUrl;
        if (baseChatURL.Length == 0)
            baseChatURL = _settings.ChatUrl;
        Env.BundleVersion = _settings.BundleVersion;
        Env.Version = _settings.ServerVersion;
        Env.Device = _settings.Device;
        Env.BaseTimeOut = _settings.EffectiveTimeoutSeconds;
        _tryAuthServerCheck = true;
        _tryAuth = true;
        return _client;
    }

    private static void Invoke(Action? callback, string what)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            KVShared.Log.Error("{0} failed: {1}", what, e);
        }
    }

    private static void Invoke(Action<KVEntity>? callback, KVEntity argument, string what) =>
        Invoke(callback is null ? null : () => callback(argument), what);
}
