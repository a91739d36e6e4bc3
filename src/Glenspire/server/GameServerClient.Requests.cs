using Glenspire.Entity;

namespace Glenspire.Server;

public sealed partial class GameServerClient
{
    /// <summary>Blocking call to the game server ("Player/" + api).</summary>
    public void Request(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequest(MakeRequest(GameBase() + "Player/", api, context, onEnd, onError));

    /// <summary>
    /// Background call to the game server; with <paramref name="nagle"/> it waits for the next batch instead. True when
    /// the call was queued (or joined the batch); false when it was dropped (offline, signed out, a blocking request
    /// waiting, no client object for a batch call), so a caller can keep what it meant to report for a later call.
    /// </summary>
    public bool RequestAsync(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError, bool nagle = false)
    {
        if (!nagle)
            return SendRequestAsync(MakeRequest(GameBase() + "Player/", api, context, onEnd, onError));
        if (_client is null)
        {
            KVShared.Log.Debug("Batch call {0} dropped: no client", api);
            return false;
        }
        _client.Nagled.Enqueue(new KVNagleElem(api, context ?? KVEntity.Empty, onEnd, onError));
        return true;
    }

    /// <summary>
    /// Whether a background call made now would be queued rather than dropped: online, signed in and no blocking request
    /// waiting, as <see cref="RequestAsync"/> decides. Like a call, it creates the client object when none exists; a
    /// caller can leave a costly request unbuilt while it would be dropped.
    /// </summary>
    public bool CanRequestAsync()
    {
        EnsureClient();
        return InternetAccess && IsValidAuth && CanRequest();
    }

    /// <summary>Blocking call to the chat server root.</summary>
    public void RequestChat(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequest(MakeRequest(ChatBase(), api, context, onEnd, onError));

    /// <summary>Background call to the chat server root; true when it was queued, false when it was dropped (as <see cref="RequestAsync"/>).</summary>
    public bool RequestAsyncChat(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequestAsync(MakeRequest(ChatBase(), api, context, onEnd, onError));

    /// <summary>Blocking call to "Clan/" on the chat server.</summary>
    public void RequestClan(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequest(MakeRequest(ChatBase() + "Clan/", api, context, onEnd, onError));

    /// <summary>Background call to "Clan/" on the chat server.</summary>
    public void RequestAsyncClan(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequestAsync(MakeRequest(ChatBase() + "Clan/", api, context, onEnd, onError));

    /// <summary>Blocking call to "ClanRanking/" on the chat server.</summary>
    public void RequestClanRanking(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequest(MakeRequest(ChatBase() + "ClanRanking/", api, context, onEnd, onError));

    /// <summary>Background call to "ClanRanking/" on the chat server.</summary>
    public void RequestAsyncClanRanking(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequestAsync(MakeRequest(ChatBase() + "ClanRanking/", api, context, onEnd, onError));

    /// <summary>Blocking call to "RankingLeague/" on the chat server.</summary>
    public void RequestRankingLeague(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequest(MakeRequest(ChatBase() + "RankingLeague/", api, context, onEnd, onError));

    /// <summary>Background call to "RankingLeague/" on the chat server.</summary>
    public void RequestAsyncRankingLeague(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequestAsync(MakeRequest(ChatBase() + "RankingLeague/", api, context, onEnd, onError));

    /// <summary>Blocking call to "RelicDungeonRanking/" on the chat server.</summary>
    public void RequestRelicDungeonRanking(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequest(MakeRequest(ChatBase() + "RelicDungeonRanking/", api, context, onEnd, onError));

    /// <summary>Background call to "RelicDungeonRanking/" on the chat server.</summary>
    public void RequestAsyncRelicDungeonRanking(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequestAsync(MakeRequest(ChatBase() + "RelicDungeonRanking/", api, context, onEnd, onError));

    /// <summary>Blocking call to "Vote/" on the chat server.</summary>
    public void RequestVote(string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequest(MakeRequest(ChatBase() + "Vote/", api, context, onEnd, onError));

    /// <summary>Blocking call to the chat server root with extra headers (each child one header).</summary>
    public void RequestWithHeaders(string api, KVEntity? context, KVEntity header, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequest(MakeRequest(ChatBase(), api, context, onEnd, onError), header);

    /// <summary>Background call to the chat server root with extra headers.</summary>
    public void RequestAsyncWithHeaders(string api, KVEntity? context, KVEntity header, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        SendRequestAsync(MakeRequest(ChatBase(), api, context, onEnd, onError), header);

    private string GameBase()
    {
        EnsureClient();
        return baseURL;
    }

    private string ChatBase()
    {
        EnsureClient();
        return baseChatURL;
    }

    private KVRequest MakeRequest(string serverURL, string api, KVEntity? context, Action<KVEntity>? onEnd, Action<KVEntity>? onError) =>
        new(Env, $"{serverURL}{api}", context ?? KVEntity.Empty, onEnd, onError);

    /// <summary>True when no blocking request waits or runs; creates the client object when none exists.</summary>
    private bool CanRequest() => !EnsureClient().OnSync;

    private void SendRequest(KVRequest request, KVEntity? header = null)
    {
        var client = EnsureClient();
        if (!CanRequest())
        {
            var other = client.Current?.url ?? (client.Requests.Count > 0 ? client.Requests.Peek().url : "");
            if (header is null)
                KVShared.Log.Warn("Warn SyncRequest :{0}, {1} Sync Request Exist", request.url, other);
            else
                KVShared.Log.Warn("Warn SyncRequest :{0}, Sync Request Exist : {1}", request.url, other);
        }
        if (header is not null)
            request.SetHeader(header);
        client.Requests.Enqueue(request);
        client.OnSync = true;
        Invoke(_onStartSync, "Sync start callback");
    }

    private bool SendRequestAsync(KVRequest request, KVEntity? header = null)
    {
        if (InternetAccess && IsValidAuth && CanRequest())
        {
            if (header is not null)
                request.SetHeader(header);
            _client!.Requests.Enqueue(request);
            return true;
        }
        KVShared.Log.Debug("Background request {0} dropped: offline, signed out or busy", request.url);
        return false;
    }
}
