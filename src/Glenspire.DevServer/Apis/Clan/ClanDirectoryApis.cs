using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Clan;

/// <summary>
/// The clan directory: "Clan/List" (clans for the caller's best stage), "Clan/Detail" (one clan by its public
/// identifier, or by its join code), "Player/ClanCreate" and "Player/ClanJoin". The server decides every state from
/// its own record of the caller: the gems of "ClanCreateCost", the best stage against the clan's "StageLimit", the
/// member limit, and whether the caller is in a clan already. A private clan's join code is shown only to its members
/// and to a player who typed it; the request's own copies of such facts are never read.
/// </summary>
public sealed class ClanDirectoryApis : IApiModule
{
    /// <summary>Most clans the directory lists.</summary>
    public const int ListMost = 30;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Clan/List", List);
        table.Add("Clan/Detail", Detail);
        table.Add("Player/ClanCreate", Create);
        table.Add("Player/ClanJoin", Join);
    }

    /// <summary>
    /// What a player outside the clan sees of it: the record with its public identifier and member count; the join code
    /// of a private clan only when <paramref name="showCode"/>; season points of an earlier season read 0.
    /// </summary>
    public static JsonObject PublicInfo(AccountStore.ClanRow clan, bool showCode, DateTimeOffset now)
    {
        var info = ClanPoints.Current((JsonObject)clan.Record.DeepClone(), now);
        info["ClanGlobalToken"] = clan.GlobalToken;
        info["MemberCount"] = clan.MemberCount;
        if (!showCode && info["Privacy"]?.GetValue<string>() == "Private")
            info.Remove("Code");
        return info;
    }

    private static ApiResult List(ApiCall call)
    {
        double stage = PlayerRecord.Number(call.Store.LoadPlayer(call.Account!.Id)?["MaxClearStage"]);
        var list = new JsonObject();
        foreach (var clan in call.Store.ListClans(stage, ListMost))
            list[list.Count.ToString(CultureInfo.InvariantCulture)] = PublicInfo(clan, false, call.Now);
        return ApiResult.Ok(list);
    }

    // By "ClanCode" (the search; the typed code shows) or by "ClanGlobalToken" (a private clan's code stays hidden).
    private static ApiResult Detail(ApiCall call)
    {
        var code = call.Text("ClanCode") ?? "";
        var clan = code.Length > 0 ? call.Store.FindClanByCode(code) : call.Store.FindClanByToken(call.Text("ClanGlobalToken") ?? "");
        if (clan is null)
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_NotExist" });
        bool member = call.Store.FindClanMembership(call.Account!.Id)?.ClanId == clan.Id;
        return ApiResult.Ok(new JsonObject { ["Info"] = PublicInfo(clan, code.Length > 0 || member, call.Now) });
    }

    private static ApiResult Create(ApiCall call)
    {
        var rules = ClanRules.Shipped;
        var asked = call.Field("ClanInfo") as JsonObject ?? [];
        string name = Text(asked["Name"]).Trim(), desc = Text(asked["Desc"]);
        if (name.Length == 0)
            return ApiResult.Ok(JsonValue.Create("STR_Clan_RequireName"));
        if (rules.TextRefusal(name, desc) is { } refusal)
            return ApiResult.Refuse(refusal);
        string background = Text(asked["Background"]), icon = Text(asked["Icon"]);
        if (!rules.IsPicture(background, true) || !rules.IsPicture(icon, false))
            return ApiResult.Refuse("STR_Clan_BadPicture");
        double limit = PlayerRecord.Number(asked["StageLimit"]);
        if (!(limit >= rules.LowestStage && limit <= rules.MaxStage))
            return ApiResult.Refuse("STR_Clan_BadStageLimit");
        string privacy = Text(asked["Privacy"]) == "Private" ? "Private" : "Public";
        return call.Store.ChangeClan(call.Account!.Id, call.Now, GameApis.NewRecord, (record, clans) =>
        {
            if (clans.Membership(call.Account.Id) is not null)
                return ApiResult.Refuse("STR_Clan_AlreadyMember");
            if (PlayerRecord.Number(record["MaxClearStage"]) < rules.LowestStage)
                return ApiResult.Refuse("STR_Clan_StageLimit");
            double gems = PlayerRecord.Number(record["Gem"]);
            if (gems < rules.CreateCost)
                return ApiResult.Refuse("STR_Error_NotEnoughGem");
            string code;
            do
                code = ClanRules.NewCode();
            while (clans.CodeTaken(code));
            var clan = new JsonObject
            {
                ["Name"] = name, ["Desc"] = desc, ["Background"] = background, ["Icon"] = icon, ["Privacy"] = privacy,
                ["StageLimit"] = limit, ["Code"] = code, ["ClanPoint"] = 0, ["WeeklyClanPoint"] = 0,
                ["AutoKick"] = rules.AutoKickDefault,
                ["MasterName"] = record["Name"]?.DeepClone() ?? GameApis.NewPlayerName,
            };
            var (clanId, global) = clans.AddClan(clan);
            var token = clans.AddMember(clanId, call.Account.Id, ClanRules.MasterRole);
            record["Gem"] = gems - rules.CreateCost;
            var reply = Entered(call, record, clan, clanId, global, token, ClanRules.MasterRole);
            reply["Gem"] = gems - rules.CreateCost;
            return ApiResult.Ok(reply);
        });
    }

    private static ApiResult Join(ApiCall call)
    {
        var rules = ClanRules.Shipped;
        var code = call.Text("Code") ?? "";
        return call.Store.ChangeClan(call.Account!.Id, call.Now, GameApis.NewRecord, (record, clans) =>
        {
            // A private clan shows the text id in place of its code: it is joined by the code its members give.
            if (code == "STR_Clan_Private")
                return Refused("STR_Clan_PrivateJoin");
            // The clan is read inside the write turn, so two players cannot both take its last place.
            if (call.Store.FindClanByCode(code) is not { } clan)
                return Refused("STR_Clan_NotExist");
            if (clans.Membership(call.Account.Id) is not null)
                return Refused("STR_Clan_AlreadyMember");
            if (PlayerRecord.Number(record["MaxClearStage"]) < Math.Max(rules.LowestStage, PlayerRecord.Number(clan.Record["StageLimit"])))
                return Refused("STR_Clan_StageLimit");
            if (clans.CountMembers(clan.Id) >= rules.MemberMax(clan.Record))
                return Refused("STR_Clan_Full");
            var token = clans.AddMember(clan.Id, call.Account.Id, ClanRules.MemberRole);
            ClanSystemLines.Add(clans, clan.Id, ClanSystemLines.Joined, Text(record["Name"]));
            return ApiResult.Ok(Entered(call, record, clan.Record, clan.Id, clan.GlobalToken, token, ClanRules.MemberRole));
        });
    }

    private static ApiResult Refused(string state) => ApiResult.Ok(new JsonObject { ["ErrorState"] = state });

    // The reply of entering a clan: the clan as its member sees it, the coin box's next reward time and the raid keys
    // (a first clan fills them; a player who held keys before keeps them).
    private static JsonObject Entered(ApiCall call, JsonObject record, JsonObject clan, long clanId, string global, string token, string role)
    {
        var info = (JsonObject)clan.DeepClone();
        info["ClanID"] = clanId.ToString(CultureInfo.InvariantCulture);
        info["ClanGlobalToken"] = global;
        info["ClanToken"] = token;
        info["Role"] = role;
        info["JoinTime"] = KVDate.From(call.Now);
        info["PlayerClanPoint"] = 0;
        ClanPoints.Current(info, call.Now);
        info["Artifacts"] ??= new JsonObject();
        record["ClanRaidKey"] ??= ClanRules.Shipped.RaidKeyMax;
        if (record["ClanRaid"] is not JsonObject raid)
            record["ClanRaid"] = raid = new JsonObject();
        raid["LastChargeTime"] ??= KVDate.From(call.Now);
        raid["LastBuyKeyDate"] ??= 0;
        raid["BuyKeyCount"] ??= 0;
        return new JsonObject
        {
            ["Info"] = info,
            ["NextRewardTime"] = ClanRules.Shipped.NextRewardTime(call.Now),
            ["ClanRaidKey"] = record["ClanRaidKey"]!.DeepClone(),
            ["ClanRaid"] = raid.DeepClone(),
        };
    }

    private static string Text(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out string? text) ? text : "";
}
