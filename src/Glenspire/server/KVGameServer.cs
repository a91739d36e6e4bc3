using Glenspire.Engine;
using Glenspire.Engine.Net;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;

namespace Glenspire.Server;

/// <summary>
/// The static entry points through which features talk to the servers. They forward to
/// <see cref="Client"/>, which the game's start-up installs in the current runtime. Reply handlers receive the
/// reply's "Contents", error handlers the error entity; either may be null.
/// </summary>
public static class KVGameServer
{
    /// <summary>The installed client; reading it before start-up installed one throws.</summary>
    public static GameServerClient Client
    {
        get => S.Client ?? throw new InvalidOperationException("No game server client is installed.");
        set => S.Client = value;
    }

    private static Installed S => GameRuntime.Current.State<Installed>();

    /// <summary>
    /// Installs the game's client: the transport (the process's HTTP transport when null), the network's
    /// reachability (the system's when null), the game clock of <see cref="KVSystem.Now"/> for stop times and
    /// the preference "PlayerCode" of <paramref name="runtime"/>; a component on an object that survives scene
    /// loads steps it.
    /// </summary>
    public static GameServerClient Install(GameRuntime runtime, GameServerSettings settings, INetworkStatus? network = null,
        IHttpTransport? transport = null)
    {
        var client = new GameServerClient(settings, transport ?? HttpTransport.Shared, network ?? new SystemNetworkStatus(),
            () => KVDateTimeUtil.ToKVDate(KVSystem.Now), () => runtime.Preferences.GetString("PlayerCode"));
        Client = client;
        KVGameServerBehaviour.Attach(runtime, client);
        return client;
    }

    /// <summary>Whether a client is installed.</summary>
    public static bool HasClient => S.Client is not null;

    /// <inheritdoc cref="GameServerClient.Request"/>
    public static void Request(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.Request(api, context, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestAsync"/>
    public static bool RequestAsync(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError, bool nagle = false) =>
        Client.RequestAsync(api, context, onEnd, onError, nagle);

    /// <inheritdoc cref="GameServerClient.CanRequestAsync"/>
    public static bool CanRequestAsync() => Client.CanRequestAsync();

    /// <inheritdoc cref="GameServerClient.IsOutstanding"/>
    public static bool IsOutstanding(string api) => HasClient && Client.IsOutstanding(api);

    /// <inheritdoc cref="GameServerClient.RequestChat"/>
    public static void RequestChat(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestChat(api, context, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestAsyncChat"/>
    public static bool RequestAsyncChat(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestAsyncChat(api, context, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestClan"/>
    public static void RequestClan(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestClan(api, context, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestAsyncClan"/>
    public static void RequestAsyncClan(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestAsyncClan(api, context, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestClanRanking"/>
    public static void RequestClanRanking(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestClanRanking(api, context, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestAsyncClanRanking"/>
    public static void RequestAsyncClanRanking(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestAsyncClanRanking(api, context, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestRankingLeague"/>
    public static void RequestRankingLeague(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestRankingLeague(api, context, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestAsyncRankingLeague"/>
    public static void RequestAsyncRankingLeague(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestAsyncRankingLeague(api, context, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestRelicDungeonRanking"/>
    public static void RequestRelicDungeonRanking(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestRelicDungeonRanking(api, context, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestAsyncRelicDungeonRanking"/>
    public static void RequestAsyncRelicDungeonRanking(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestAsyncRelicDungeonRanking(api, context, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestVote"/>
    public static void RequestVote(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestVote(api, context, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestWithHeaders"/>
    public static void RequestWithHeaders(string api, KVEntity? context, KVEntity header, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestWithHeaders(api, context, header, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.RequestAsyncWithHeaders"/>
    public static void RequestAsyncWithHeaders(string api, KVEntity? context, KVEntity header, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        Client.RequestAsyncWithHeaders(api, context, header, onEnd, onError);

    /// <inheritdoc cref="GameServerClient.SetAuth"/>
    public static void SetAuth(Action<KVEntity>? onAuthSuccess, Action<KVEntity>? onAuthFail, Action? onConnectionFail) =>
        Client.SetAuth(onAuthSuccess, onAuthFail, onConnectionFail);

    /// <inheritdoc cref="GameServerClient.SetAuthContext"/>
    public static void SetAuthContext(KVEntity authContext) => Client.SetAuthContext(authContext);

    /// <inheritdoc cref="GameServerClient.SetAuthServerCheckFail"/>
    public static void SetAuthServerCheckFail(Action<KVEntity>? onAuthServerCheckFail) => Client.SetAuthServerCheckFail(onAuthServerCheckFail);

    /// <inheritdoc cref="GameServerClient.SetVersionCheckFail"/>
    public static void SetVersionCheckFail(Action? onVersionCheckFail) => Client.SetVersionCheckFail(onVersionCheckFail);

    /// <inheritdoc cref="GameServerClient.SetMaintainance"/>
    public static void SetMaintainance(Action<KVEntity>? onMaintainance, Action? onEndMaintainance) =>
        Client.SetMaintainance(onMaintainance, onEndMaintainance);

    /// <inheritdoc cref="GameServerClient.SetBan"/>
    public static void SetBan(Action<KVEntity>? onBan) => Client.SetBan(onBan);

    /// <inheritdoc cref="GameServerClient.SetSync"/>
    public static void SetSync(Action? onStartSync, Action? onEndSync) => Client.SetSync(onStartSync, onEndSync);

    /// <inheritdoc cref="GameServerClient.RetryAuthServerCheck"/>
    public static void RetryAuthServerCheck() => Client.RetryAuthServerCheck();

    /// <inheritdoc cref="GameServerClient.RetryAuth"/>
    public static void RetryAuth() => Client.RetryAuth();

    /// <inheritdoc cref="GameServerClient.Disconnect"/>
    public static void Disconnect() => Client.Disconnect();

    /// <inheritdoc cref="GameServerClient.IsValidAuth"/>
    public static bool IsValidAuth => HasClient && Client.IsValidAuth;

    /// <inheritdoc cref="GameServerClient.IsSyncing"/>
    public static bool IsSyncing => HasClient && Client.IsSyncing;

    /// <inheritdoc cref="GameServerClient.InternetAccess"/>
    public static bool InternetAccess => HasClient && Client.InternetAccess;

    private sealed class Installed
    {
        public GameServerClient? Client { get; set; }
    }
}
