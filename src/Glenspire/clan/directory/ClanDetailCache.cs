using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;

namespace Glenspire.Clan.Directory;

/// <summary>
/// Session "ClanDetailCache".&lt;clan global token&gt;: the last "Detail" reply of a clan ("Detail", a copy as
/// received) and the KV date until which it is used ("RefreshTime", 5 seconds after the reply that filled it). The
/// directory's detail popup and the ranking's share it; it outlives the clan window. Times are the game clock's.
/// </summary>
public static class ClanDetailCache
{
    /// <summary>The session key of the cache.</summary>
    public const string Key = "ClanDetailCache";

    /// <summary>How long a filled entry is used, in days (5 seconds).</summary>
    public const double FreshFor = 5.0 / 86400;

    /// <summary>
    /// A copy-on-write overlay of the cached detail of the clan while it is fresh, so that preparing it for display
    /// leaves the cached copy as the server sent it; otherwise null, with the entry's "RefreshTime" deleted so that the
    /// reply of the request the caller sends next fills it again.
    /// </summary>
    public static KVEntity? Fresh(string globalToken)
    {
        var entry = KVGame.session[Key][globalToken];
        if (globalToken.Length > 0 && entry["RefreshTime"].GetDouble() > Now)
            return entry["Detail"].Override();
        if (globalToken.Length > 0 && entry)
            entry["RefreshTime"] = false;
        return null;
    }

    /// <summary>
    /// Stores a detail reply under its "Info"."ClanGlobalToken" when that entry has no "RefreshTime" (a reply served
    /// from the cache, or a second reply within the 5 seconds, changes nothing). Call it before the reply is prepared.
    /// </summary>
    public static void Fill(KVEntity reply)
    {
        var token = reply["Info"][ClanKeys.ClanGlobalToken].ToString();
        if (token.Length == 0)
            return;
        var entry = KVGame.session[Key][token];
        if (entry["RefreshTime"])
            return;
        entry["RefreshTime"] = Now + FreshFor;
        entry["Detail"] = reply.Clone();
    }

    /// <summary>
    /// A clan's detail by its global token: the fresh cached one goes to <paramref name="onReply"/> at once (as an
    /// overlay, <see cref="Fresh"/>); otherwise "Clan/Detail" is sent with those handlers.
    /// </summary>
    public static void Request(string globalToken, Action<KVEntity> onReply, Action<KVEntity> onError)
    {
        if (Fresh(globalToken) is { } cached)
        {
            onReply(cached);
            return;
        }
        var request = KVEntity.Empty;
        request[ClanKeys.ClanGlobalToken] = globalToken;
        KVGameServer.RequestClan("Detail", request, onReply, onError);
    }

    private static double Now => KVDateTimeUtil.ToKVDate(KVSystem.Now);
}
