using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Clan;

/// <summary>
/// A member's changes of the clan and of the membership: "Clan/Edit" (privacy, required stage, auto-kick value,
/// description and notice; roles with "Editable"), "Player/ClanEditTitle" (name and pictures for "ClanTitleEditCost"
/// gems; roles with "TitleEditable"), "Player/ClanLeave" (the clan's last master stays while others remain; the last
/// member takes the clan away), "Player/GetClanCoinBox" (the season's coin box, once, from the end of the season's
/// count until the next season), "Clan/GetQuests" (the season's quests with the clan's progress) and
/// "Clan/GetArtifacts" (the clan's artifacts as its record holds them). Texts are tested
/// as the founding tests them; the request's own copies of role, gems or points are never read.
/// </summary>
public sealed class ClanEditApis : IApiModule
{
    /// <summary>The refusal of a change the caller's role does not permit.</summary>
    public const string Unable = "STR_Clan_Unable";

    /// <summary>The record's key of the reward time of the last coin box claimed.</summary>
    public const string BoxClaimed = "ClanCoinBoxClaimed";

    /// <summary>The longest notice, in characters.</summary>
    public const int MaxNoticeLength = 200;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Clan/Edit", Edit);
        table.Add("Player/ClanEditTitle", EditTitle);
        table.Add("Player/ClanLeave", Leave);
        table.Add("Player/GetClanCoinBox", CoinBox);
        table.Add("Clan/GetQuests", Quests);
        table.Add("Clan/GetArtifacts", Artifacts);
    }

    /// <summary>The player's next coin box time: the running season's, or the next season's once this one's box is claimed.</summary>
    public static double NextRewardTime(JsonObject? record, DateTimeOffset now)
    {
        var rules = ClanRules.Shipped;
        double next = rules.NextRewardTime(now);
        return PlayerRecord.Number(record?[BoxClaimed]) >= next ? rules.FollowingRewardTime(now) : next;
    }

    /// <summary>
    /// The clan's progress on each quest of the running season: "WeeklyClanPoint" quests count the clan's season
    /// points, "StoreBuy" quests its store purchases of this season.
    /// </summary>
    public static Dictionary<string, double> QuestProgress(JsonObject clan, DateTimeOffset now)
    {
        var rules = ClanRules.Shipped;
        var progress = new Dictionary<string, double>(StringComparer.Ordinal);
        bool thisSeason = PlayerRecord.Number(clan["StoreBuySeason"]) == rules.SeasonStart(now);
        foreach (var (id, node) in rules.QuestSpace(rules.QuestSeason(now)))
        {
            progress[id] = Text((node as JsonObject)?["Goal"]) switch
            {
                "WeeklyClanPoint" => ClanPoints.Weekly(clan, now),
                "StoreBuy" => thisSeason ? PlayerRecord.Number(clan["StoreBuys"]) : 0,
                _ => 0,
            };
        }
        return progress;
    }

    /// <summary>Counts a store purchase of the running season (a new season starts the count again).</summary>
    public static void CountStoreBuy(JsonObject clan, DateTimeOffset now)
    {
        double season = ClanRules.Shipped.SeasonStart(now);
        if (PlayerRecord.Number(clan["StoreBuySeason"]) != season)
        {
            clan["StoreBuySeason"] = season;
            clan["StoreBuys"] = 0;
        }
        clan["StoreBuys"] = PlayerRecord.Number(clan["StoreBuys"]) + 1;
    }

    /// <summary>The quest progress as a reply block: quest id to the clan's value.</summary>
    public static JsonObject QuestBlock(JsonObject clan, DateTimeOffset now)
    {
        var block = new JsonObject();
        foreach (var (id, value) in QuestProgress(clan, now))
            block[id] = value;
        return block;
    }

    private static ApiResult Edit(ApiCall call)
    {
        var rules = ClanRules.Shipped;
        string desc = call.Text("Desc") ?? "", notice = call.Text("Notice") ?? "";
        double stage = PlayerRecord.Number(call.Field("StageLimit")), kick = PlayerRecord.Number(call.Field("AutoKick"));
        return ClanStoreApis.AsMember(call, true, (_, clans, member, clan) =>
        {
            if (member.MemberToken != call.Text("ClanToken"))
                return ApiResult.Refuse(ClanApis.NotOwnToken);
            if (!rules.Editable(member.Role))
                return ApiResult.Refuse(Unable);
            if ((TextRefusal(desc) ?? TextRefusal(notice)) is { } refusal)
                return ApiResult.Refuse(refusal);
            if (!(stage >= rules.LowestStage && stage <= rules.MaxStage))
                return ApiResult.Refuse("STR_Clan_BadStageLimit");
            if (!(kick >= rules.AutoKickMin && kick <= rules.AutoKickMax))
                return ApiResult.Refuse("STR_Clan_BadAutoKick");
            clan["Desc"] = desc;
            clan["Notice"] = notice;
            clan["StageLimit"] = stage;
            clan["AutoKick"] = kick;
            clan["Privacy"] = call.Text("Privacy") == "Private" ? "Private" : "Public";
            clans.SaveClan(member.ClanId, clan);
            return ApiResult.Ok(new JsonObject
            {
                ["Desc"] = desc, ["Notice"] = notice, ["StageLimit"] = stage, ["AutoKick"] = kick, ["Privacy"] = clan["Privacy"]!.DeepClone(),
            });
        });
    }

    private static ApiResult EditTitle(ApiCall call)
    {
        var rules = ClanRules.Shipped;
        string name = (call.Text("Name") ?? "").Trim(), icon = call.Text("Icon") ?? "", background = call.Text("Background") ?? "";
        return ClanStoreApis.AsMember(call, false, (record, clans, member, clan) =>
        {
            if (!rules.TitleEditable(member.Role))
                return ApiResult.Refuse(Unable);
            double gems = PlayerRecord.Number(record["Gem"]);
            if (gems < rules.TitleEditCost)
                return ApiResult.Refuse(ClanStoreApis.NotEnoughGem);
            if (rules.TextRefusal(name, "") is { } refusal)
                return ApiResult.Refuse(refusal);
            if (!rules.IsPicture(background, true) || !rules.IsPicture(icon, false))
                return ApiResult.Refuse("STR_Clan_BadPicture");
            record["Gem"] = gems - rules.TitleEditCost;
            clan["Name"] = name;
            clan["Icon"] = icon;
            clan["Background"] = background;
            clans.SaveClan(member.ClanId, clan);
            return ApiResult.Ok(new JsonObject
            {
                ["Gem"] = gems - rules.TitleEditCost, ["Name"] = name, ["Icon"] = icon, ["Background"] = background,
            });
        });
    }

    private static ApiResult Leave(ApiCall call) => ClanStoreApis.AsMember(call, true, (record, clans, member, _) =>
    {
        int members = clans.CountMembers(member.ClanId);
        if (member.Role == ClanRules.MasterRole && members > 1 && clans.CountMembers(member.ClanId, ClanRules.MasterRole) <= 1)
            return ApiResult.Ok(JsonValue.Create("STR_Clan_MemberExist"));
        clans.RemoveMember(member.ClanId, member.MemberToken);
        if (members <= 1)
            clans.RemoveClan(member.ClanId);
        else
            ClanSystemLines.Add(clans, member.ClanId, ClanSystemLines.Left, Text(record["Name"]));
        record[ClanStoreApis.ContributeKey] = 0;
        return ApiResult.Ok(new JsonObject { ["Left"] = ApiResult.True });
    });

    private static ApiResult CoinBox(ApiCall call)
    {
        var rules = ClanRules.Shipped;
        return ClanStoreApis.AsMember(call, false, (record, _, member, clan) =>
        {
            if (member.MemberToken != call.Text("ClanToken"))
                return ApiResult.Refuse(ClanApis.NotOwnToken);
            double now = KVDate.From(call.Now), ready = rules.NextRewardTime(call.Now);
            if (now < ready || PlayerRecord.Number(record[BoxClaimed]) >= ready)
                return ApiResult.Refuse("STR_Clan_BoxNotReady");
            double coins = rules.BoxCoins(ClanPoints.Current(clan, call.Now), ClanPoints.Member(clan, member, call.Now));
            record["ClanCoin"] = PlayerRecord.Number(record["ClanCoin"]) + coins;
            record[BoxClaimed] = ready;
            var reward = new JsonObject { ["Type"] = "Coin", ["RewardDetail"] = "ClanCoin", ["Value"] = coins };
            return ApiResult.Ok(new JsonObject
            {
                ["NextRewardTime"] = rules.FollowingRewardTime(call.Now),
                ["Rewards"] = new JsonObject { ["0"] = reward },
            });
        });
    }

    private static ApiResult Quests(ApiCall call)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member || member.GlobalToken != call.Text("ClanGlobalToken"))
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        if (call.Store.LoadClan(member.ClanId) is not { } clan)
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_NotExist" });
        return ApiResult.Ok(new JsonObject
        {
            ["Quests"] = QuestBlock(clan, call.Now),
            ["QuestSeason"] = ClanRules.Shipped.QuestSeason(call.Now),
        });
    }

    private static ApiResult Artifacts(ApiCall call)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member || member.GlobalToken != call.Text("ClanGlobalToken"))
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        if (call.Store.LoadClan(member.ClanId) is not { } clan)
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_NotExist" });
        return ApiResult.Ok(new JsonObject { ["Artifacts"] = (clan["Artifacts"] as JsonObject)?.DeepClone() ?? new JsonObject() });
    }

    private static string? TextRefusal(string text)
    {
        if (text.Length > MaxNoticeLength)
            return "STR_Clan_NameLength";
        if (text.Any(c => char.IsControl(c) && c != '\n'))
            return "STR_ClanChat_BadText";
        return ClanRules.Shipped.HasBanned(text) ? "STR_Clan_BannedWord" : null;
    }

    private static string Text(JsonNode? node) => node is JsonValue value && value.TryGetValue(out string? text) ? text : "";
}
