using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Raid;

/// <summary>
/// The raid window's tactics store: "Player/ClanTacticsBuy" raises one of the clan's tactics by a level for its
/// "CostBase" gems. Only the tactics the running season's quests reward are sold; the request's "ItemLevel" must be
/// the clan's present level of it (two members buying at once cannot both pay for one level), and a tactic at its
/// "MaxLevel" is not raised. The gems are the server's record's.
/// </summary>
public sealed class RaidTacticsApis : IApiModule
{
    /// <inheritdoc/>
    public void Register(ApiTable table) => table.Add("Player/ClanTacticsBuy", Buy);

    private static ApiResult Buy(ApiCall call)
    {
        var rules = ClanRules.Shipped;
        string id = call.Text("ItemID") ?? "";
        if (rules.SoldTactic(id, call.Now) is not { } row)
            return ApiResult.Refuse("STR_Error_NoItem");
        double asked = PlayerRecord.Number(call.Field("ItemLevel"));
        return ClanStoreApis.AsMember(call, false, (record, clans, member, clan) =>
        {
            var tactics = clan["Tactics"] as JsonObject ?? (JsonObject)(clan["Tactics"] = new JsonObject());
            var tactic = tactics[id] as JsonObject ?? (JsonObject)(tactics[id] = new JsonObject());
            double level = PlayerRecord.Number(tactic["Level"]);
            if (asked != level)
                return ApiResult.Ok(new JsonObject { ["State"] = TacticsInvalidLevel, ["Sync"] = ClanApis.Sync(clan, call.Now) });
            if (level >= PlayerRecord.Number(row["MaxLevel"]))
                return ApiResult.Refuse("STR_Error_TacticMaxLevel");
            double price = PlayerRecord.Number(row["CostBase"]), gems = PlayerRecord.Number(record["Gem"]);
            if (gems < price)
                return ApiResult.Refuse(ClanStoreApis.NotEnoughGem);
            record["Gem"] = gems - price;
            tactic["Level"] = level + 1;
            clans.SaveClan(member.ClanId, clan);
            return ApiResult.Ok(new JsonObject
            {
                ["Gem"] = gems - price,
                ["ContributePoint"] = PlayerRecord.Number(record[ClanStoreApis.ContributeKey]),
                ["Rewards"] = new JsonObject { ["0"] = new JsonObject { ["Type"] = "RaidTactics", ["RewardDetail"] = id, ["Value"] = 1 } },
                ["Sync"] = ClanApis.Sync(clan, call.Now),
            });
        });
    }

    /// <summary>The state of a purchase whose level no longer matches the clan's.</summary>
    public const string TacticsInvalidLevel = "STR_Error_ClanTacticsBuyInvalidLevel";
}
