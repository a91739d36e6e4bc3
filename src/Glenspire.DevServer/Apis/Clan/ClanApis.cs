using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Clan;

/// <summary>
/// The chat server's clan module, on its own paths: "Player/ClanInfo" (the player's clan), "Clan/SyncInfo2" (the
/// clan's points, store, artifacts, tactics and quests), "Clan/Member" (a member's public profile), "Chatting/ChatSend"
/// and "Chatting/SyncChat" (the clan chat with a time cursor). The caller is the signed-in player of the session
/// "Token"; a request's own "ClanToken" (or "PlayerToken") is accepted only when it is that player's, and the member
/// tokens that messages and profiles carry are public ids that prove nothing. A player who is no longer in the clan
/// named gets the state "STR_Clan_Kicked", a clan that is gone "STR_Clan_NotExist".
/// </summary>
public sealed class ClanApis : IApiModule
{
    /// <summary>Most messages a first poll (without a cursor) or a batch carries.</summary>
    public const int BatchMost = 50;

    /// <summary>The refusal of a request that names another member's token as the caller's own.</summary>
    public const string NotOwnToken = "STR_Error_ClanToken";

    private static readonly string[] SyncKeys = ["ClanPoint", "WeeklyClanPoint", "Store", "Artifacts", "Tactics", "Quests", "QuestSeason"];

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/ClanInfo", ClanInfo);
        table.Add("Clan/SyncInfo2", SyncInfo);
        table.Add("Clan/Member", Member);
        table.Add("Chatting/ChatSend", ChatSend);
        table.Add("Chatting/SyncChat", SyncChat);
    }

    /// <summary>The account load's "Clan" block: the clan record and the next reward time while the player is in a clan.</summary>
    public static void AddToLoad(ApiCall call, JsonObject reply)
    {
        if (Block(call) is { } block)
            reply["Clan"] = block;
    }

    internal static JsonObject? Block(ApiCall call)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member || call.Store.LoadClan(member.ClanId) is not { } clan)
            return null;
        clan["ClanID"] = member.ClanId.ToString(CultureInfo.InvariantCulture);
        clan["ClanGlobalToken"] = member.GlobalToken;
        clan["ClanToken"] = member.MemberToken;
        clan["Role"] = member.Role;
        clan["JoinTime"] = member.JoinTime;
        clan["PlayerClanPoint"] = ClanPoints.Member(clan, member, call.Now);
        var record = call.Store.LoadPlayer(call.Account.Id);
        clan["ContributePoint"] = PlayerRecord.Number(record?[ClanStoreApis.ContributeKey]);
        foreach (var (key, value) in Sync(clan, call.Now))
            clan[key] = value?.DeepClone();
        return new JsonObject { ["Info"] = clan, ["NextRewardTime"] = ClanEditApis.NextRewardTime(record, call.Now) };
    }

    /// <summary>
    /// The clan's sync block: its points, artifacts and tactics as stored, the store as members see it (with the
    /// buffs' buyable times) and the running season's quests with their progress.
    /// </summary>
    internal static JsonObject Sync(JsonObject clan, DateTimeOffset now)
    {
        var sync = new JsonObject();
        ClanPoints.Current(clan, now);
        foreach (var key in SyncKeys)
        {
            if (clan[key] is { } value)
                sync[key] = value.DeepClone();
        }
        sync["Store"] = ClanStoreApis.StoreView(clan, now);
        sync["Quests"] = ClanEditApis.QuestBlock(clan, now);
        sync["QuestSeason"] = ClanRules.Shipped.QuestSeason(now);
        return sync;
    }

    private static ApiResult ClanInfo(ApiCall call)
    {
        ClanSystemLines.AutoKick(call);
        return ApiResult.Ok(Block(call) ?? new JsonObject { ["State"] = "STR_Clan_Kicked" });
    }

    private static ApiResult SyncInfo(ApiCall call)
    {
        ClanSystemLines.AutoKick(call);
        return AsMember(call, "ClanToken", "ClanGlobalToken", (_, clan) => ApiResult.Ok(Sync(clan, call.Now)));
    }

    private static ApiResult Member(ApiCall call)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } own || own.GlobalToken != call.Text("ClanGlobalToken"))
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        if (call.Store.FindClanMember(own.ClanId, call.Text("ClanToken") ?? "") is not { } target)
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_NotMember" });
        var record = call.Store.LoadPlayer(target.AccountId) ?? [];
        var profile = Sender(target.Membership, record);
        profile["Role"] = target.Membership.Role;
        profile["ClanToken"] = target.Membership.MemberToken;
        profile["MaxClearStage"] = PlayerRecord.Number(record["MaxClearStage"]);
        var heroes = new JsonObject();
        foreach (var (id, hero) in record["Heroes"] as JsonObject ?? [])
        {
            var awaken = (hero as JsonObject)?["Awaken"];
            heroes[id] = awaken is null ? new JsonObject() : new JsonObject { ["Awaken"] = awaken.DeepClone() };
        }
        profile["Heroes"] = heroes;
        return ApiResult.Ok(profile);
    }

    private static ApiResult ChatSend(ApiCall call) => AsMember(call, "PlayerToken", "ClanToken", (member, _) =>
    {
        var text = call.Text("Contents");
        if (ClanRules.Shipped.ChatRefusal(text) is { } refusal)
            return ApiResult.Refuse(refusal);
        var entry = Sender(member, call.Store.LoadPlayer(call.Account!.Id) ?? []);
        entry["Contents"] = text;
        call.Store.AddClanChat(member.ClanId, entry, call.Now);
        return Batch(call, member);
    });

    private static ApiResult SyncChat(ApiCall call) => AsMember(call, "PlayerToken", "ClanToken", (member, _) => Batch(call, member));

    /// <summary>
    /// Runs <paramref name="answer"/> for the caller's membership when the request names the caller's own member token
    /// under <paramref name="ownKey"/> and the caller's clan under <paramref name="clanKey"/>: another member's token is
    /// refused, another clan (or none) gets the state "STR_Clan_Kicked".
    /// </summary>
    private static ApiResult AsMember(ApiCall call, string ownKey, string clanKey, Func<ClanMembership, JsonObject, ApiResult> answer)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member || member.GlobalToken != call.Text(clanKey))
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        if (member.MemberToken != call.Text(ownKey))
            return ApiResult.Refuse(NotOwnToken);
        if (call.Store.LoadClan(member.ClanId) is not { } clan)
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_NotExist" });
        return answer(member, clan);
    }

    private static ApiResult Batch(ApiCall call, ClanMembership member) =>
        Batch(call, cursor => call.Store.ClanChatSince(member.ClanId, cursor, BatchMost));

    /// <summary>
    /// A chat batch: the messages <paramref name="since"/> gives after the request's "LastUpdateTime", under "Chat", and
    /// the new cursor, the last one's time (the request's when none is new).
    /// </summary>
    internal static ApiResult Batch(ApiCall call, Func<double, List<JsonObject>> since)
    {
        double cursor = PlayerRecord.Number(call.Field("LastUpdateTime"));
        var messages = since(cursor);
        var batch = new JsonObject { ["LastUpdateTime"] = cursor };
        if (messages.Count == 0)
            return ApiResult.Ok(batch);
        var chat = new JsonObject();
        foreach (var message in messages)
            chat[chat.Count.ToString(CultureInfo.InvariantCulture)] = message;
        batch["Chat"] = chat;
        batch["LastUpdateTime"] = PlayerRecord.Number(messages[^1]["CreateTime"]);
        return ApiResult.Ok(batch);
    }

    // What others see of a member: the public member id, the name, the leader and the emblem.
    internal static JsonObject Sender(ClanMembership member, JsonObject record)
    {
        return PlayerRecord.AddPublicLook(record, new JsonObject { ["Token"] = member.MemberToken });
    }
}
