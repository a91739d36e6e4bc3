using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Live;

/// <summary>
/// The global chat, one per language of the data's "Languages": "Chatting/GlobalChatSend" and
/// "Chatting/SyncGlobalChat" (messages after a time cursor), "Chatting/GetPlayerDetail" (a player's public profile by
/// player code), and the block list of the player record's "ChatSetting"."BlackList" ("Player/AddBlackList",
/// "Player/RemoveBlackList"). The sender of a message is the signed-in player: the request's "PlayerCode" and
/// "Player" are never read, and the profile a message carries is built from this server's record. Texts pass the
/// clan chat's rules (not empty, at most 200 characters, no control characters or banned words), and a player sends
/// at most "ChatBlockCheckCount" messages in "ChatBlockCheckPeriod" seconds.
/// </summary>
public sealed class GlobalChatApis : IApiModule
{
    /// <summary>The refusal of a send past the rate limit.</summary>
    public const string TooMany = "STR_GlobalChat_Block";

    /// <summary>The most players one block list holds.</summary>
    public const int BlockListMost = 200;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Chatting/GlobalChatSend", Send);
        table.Add("Chatting/SyncGlobalChat", Sync);
        table.Add("Chatting/GetPlayerDetail", PlayerDetail);
        table.Add("Player/AddBlackList", AddBlackList);
        table.Add("Player/RemoveBlackList", RemoveBlackList);
    }

    private static ApiResult Send(ApiCall call)
    {
        var rules = ClanRules.Shipped;
        if (Language(call) is not { } language)
            return ApiResult.Refuse("STR_GlobalChat_Language");
        var text = call.Text("Contents");
        if (rules.ChatRefusal(text) is { } refusal)
            return ApiResult.Refuse(refusal);
        var entry = Profile(call, call.Account!.Id, call.Account.PlayerCode);
        entry["Contents"] = text;
        double since = KVDate.From(call.Now) - rules.ChatCheckPeriod / 86400;
        if (call.Store.AddGlobalChat(language, call.Account.Id, entry, call.Now, since, rules.ChatCheckCount) is null)
            return ApiResult.Refuse(TooMany);
        return Batch(call, language);
    }

    private static ApiResult Sync(ApiCall call) =>
        Language(call) is { } language ? Batch(call, language) : ApiResult.Refuse("STR_GlobalChat_Language");

    /// <summary>A player's public profile by the request's "PlayerCode" (also the league window's member detail).</summary>
    internal static ApiResult PlayerDetail(ApiCall call)
    {
        var code = call.Text("PlayerCode") ?? "";
        if (call.Store.AccountOfPlayerCode(code) is not { } account)
            return ApiResult.Refuse("STR_Error_NoPlayer");
        var profile = Profile(call, account, code);
        var record = call.Store.LoadPlayer(account) ?? [];
        var heroes = new JsonObject();
        foreach (var (id, hero) in record["Heroes"] as JsonObject ?? [])
        {
            var awaken = (hero as JsonObject)?["Awaken"];
            heroes[id] = awaken is null ? new JsonObject() : new JsonObject { ["Awaken"] = awaken.DeepClone() };
        }
        profile["Heroes"] = heroes;
        return ApiResult.Ok(profile);
    }

    private static ApiResult AddBlackList(ApiCall call)
    {
        var code = call.Text("PlayerCode") ?? "";
        if (code == call.Account!.PlayerCode || call.Store.AccountOfPlayerCode(code) is not { } account)
            return ApiResult.Refuse("STR_Error_NoPlayer");
        // The name shown in the list is this server's, not the request's.
        var name = call.Store.LoadPlayer(account)?["Name"]?.DeepClone() ?? GameApis.NewPlayerName;
        return PlayerRecord.Change(call, record =>
        {
            var list = BlackList(record);
            if (!list.ContainsKey(code) && list.Count >= BlockListMost)
                return ApiResult.Refuse("STR_BlackList_Full");
            list[code] = name;
            return ApiResult.Ok(new JsonObject { ["BlackList"] = list.DeepClone(), ["PlayerCode"] = code });
        });
    }

    private static ApiResult RemoveBlackList(ApiCall call)
    {
        var code = call.Text("PlayerCode") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            var list = BlackList(record);
            list.Remove(code);
            return ApiResult.Ok(new JsonObject { ["BlackList"] = list.DeepClone(), ["PlayerCode"] = code });
        });
    }

    private static JsonObject BlackList(JsonObject record)
    {
        if (record["ChatSetting"] is not JsonObject setting)
            record["ChatSetting"] = setting = new JsonObject();
        if (setting["BlackList"] is not JsonObject list)
            setting["BlackList"] = list = new JsonObject();
        return list;
    }

    private static string? Language(ApiCall call) =>
        call.Text("Language") is { } language && ClanRules.Shipped.IsLanguage(language) ? language : null;

    // What others see of a player beside a message: the player code, name, leader, emblem, best stage and clan name.
    private static JsonObject Profile(ApiCall call, long account, string playerCode)
    {
        var record = call.Store.LoadPlayer(account) ?? [];
        var profile = PlayerRecord.AddPublicLook(record, new JsonObject
        {
            ["PlayerCode"] = playerCode,
            ["MaxClearStage"] = PlayerRecord.Number(record["MaxClearStage"]),
        });
        if (call.Store.FindClanMembership(account) is { } member && call.Store.LoadClan(member.ClanId)?["Name"] is { } clan)
            profile["ClanName"] = clan.DeepClone();
        return profile;
    }

    private static ApiResult Batch(ApiCall call, string language) =>
        ClanApis.Batch(call, cursor => call.Store.GlobalChatSince(language, cursor, ClanApis.BatchMost));
}
