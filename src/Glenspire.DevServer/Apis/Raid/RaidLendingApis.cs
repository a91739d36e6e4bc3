/*
 * Keeps a player's hero lending in two places: the "Supporter" entry of the player's own raid
 * block, which decides whether a lending exists, and a copy in the clan's raid record under
 * holding and member token, which other members see and fight beside. Sending changes the player
 * first and copies to the clan only when that succeeded. Collecting and cancelling clear the
 * player's entry first, then take the clan's copy away if the player really holds no lending any
 * more. Times are day counts, so spans in seconds are converted with 86400.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Raid;

/// <summary>
/// Lending a hero to the clan raid: "Player/SendClanRaidSupporter" (one of the player's heroes on a holding 1–9 for
/// global "ClanRaidSupporterLendTime" seconds; not for a newcomer to the clan, not while another lending runs or waits
/// to be collected), "Player/GetClanRaidSupporterReward" (once the lending is over: one period's clan coins and clan
/// points per completed period and one more, the lending then gone) and "Player/CancelClanRaidSupporter" (the lending
/// ends with nothing granted). The clan's raid record lists the lending for the other members; a request with "Modes"
/// stores the player's line-ups as sent.
/// </summary>
public sealed class RaidLendingApis : IApiModule
{
    /// <summary>The refusal of a lending while one runs or waits to be collected.</summary>
    public const string AlreadyLent = "STR_ClanRaid_AlreadySendSupporter";

    /// <summary>The refusal of a collection before the lending is over, or without a lending.</summary>
    public const string NotEnded = "STR_ClanRaid_SupporterNotEnded";

    private static RaidRules Rules => RaidRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/SendClanRaidSupporter", Send);
        table.Add("Player/GetClanRaidSupporterReward", Reward);
        table.Add("Player/CancelClanRaidSupporter", Cancel);
    }

    private static ApiResult Send(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        string holding = call.Text("HoldingID") ?? "";
        if (!int.TryParse(holding, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int at) || at is < 1 or > 9)
            return ApiResult.Refuse("STR_Error_InvalidHolding");
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member)
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        // A member who joined exactly the lock time ago may already lend; only a later join is
        // refused.
        if (member.JoinTime > KVDate.From(call.Now) - Rules.Global("ClanRaidNewbieLockTime"))
            return ApiResult.Refuse("STR_Error_CantSendSupportByJoinTime");
        // A lend time of 43200 seconds, for instance, adds 0.5 to the start.
        double start = KVDate.From(call.Now), end = start + (Rules.Global("ClanRaidSupporterLendTime") / 86400.0);
        var lent = call.Store.ChangePlayer(call.Account.Id, call.Now, () => new JsonObject(), record =>
        {
            if (record["Heroes"]?[heroID] is not JsonObject hero || PlayerRecord.Number(hero["Level"]) <= 0)
                return ApiResult.Refuse("STR_Error_NoHero");
            var raid = RaidRules.Block(record);
            // Only the presence of an entry counts, not its "EndTime": a lending that has run out
            // still blocks a new one until it is collected or cancelled.
            if (raid["Supporter"] is JsonObject)
                return ApiResult.Refuse(AlreadyLent);
            if (call.Field("Modes") is JsonObject modes)
                record["Modes"] = modes.DeepClone();
            // The clan is shown a snapshot: the id and awaken page are added to the copy alone,
            // and later changes to the hero do not reach the listed entry.
            var shown = (JsonObject)hero.DeepClone();
            shown["HeroID"] = heroID;
            if (call.Field("AwakenPage") is { } page)
                shown["CurrentAwakenPage"] = page.DeepClone();
            // Entering a raid run requires this entry with an "EndTime" still ahead, so cancelling
            // also takes away the right to enter.
            raid["Supporter"] = new JsonObject { ["HeroID"] = heroID, ["HoldingID"] = holding, ["StartTime"] = start, ["EndTime"] = end };
            if (PlayerRecord.Number(shown["Awaken"]) > 0 || PlayerRecord.Flag(shown["Awaken"]))
                ((JsonObject)raid["Supporter"]!)["Awaken"] = true;
            // "EndTime" is repeated here because the raid info and the run entry judge from the
            // clan's record alone whether a lending still counts.
            var entry = new JsonObject
            {
                ["EndTime"] = end,
                ["Name"] = record["Name"]?.DeepClone() ?? GameApis.NewPlayerName,
                ["Emblem"] = record["Emblem"]?.DeepClone() ?? "None",
                ["Hero"] = shown,
            };
            // "Entry" rides in the reply only to get out of the callback; it is taken off again
            // before the reply is returned.
            return ApiResult.Ok(new JsonObject { ["State"] = "", ["ClanRaid"] = raid.DeepClone(), ["Entry"] = entry });
        });
        if (lent.Reply["Contents"]?["Entry"] is JsonObject listed)
        {
            ((JsonObject)lent.Reply["Contents"]!).Remove("Entry");
            // Brings the clan's record to the running season first; that roll leaves "Supporters"
            // untouched, so lendings outlast a season change.
            RaidApis.Current(call.Store, member.ClanId, call.Now);
            call.Store.ChangeClanRaid(member.ClanId, record =>
            {
                var supporters = record["Supporters"] as JsonObject ?? (JsonObject)(record["Supporters"] = new JsonObject());
                // Clearing the member's token from all holdings keeps one entry per member. It
                // must come before the group lookup below, since it may drop a holding it empties,
                // and a group fetched earlier would then be written to while detached.
                Remove(supporters, member.MemberToken);
                var group = supporters[holding] as JsonObject ?? (JsonObject)(supporters[holding] = new JsonObject());
                group[member.MemberToken] = listed.DeepClone();
                return 0;
            });
        }
        return lent;
    }

    private static ApiResult Reward(ApiCall call)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member)
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        double period = Rules.Global("ClanRaidSupporterReturnTime");
        double coin = Rules.Global("ClanRaidSupporterClanCoin"), point = Rules.Global("ClanRaidSupporterClanPoint");
        var result = ClanStoreApis.AsMember(call, false, (record, clans, _, clan) =>
        {
            var raid = RaidRules.Block(record);
            if (raid["Supporter"] is not JsonObject lending || PlayerRecord.Number(lending["EndTime"]) > KVDate.From(call.Now))
                return ApiResult.Refuse(NotEnded);
            double seconds = (PlayerRecord.Number(lending["EndTime"]) - PlayerRecord.Number(lending["StartTime"])) * 86400;
            // With a period of 3600, a lending of 28800 seconds pays 8 + 1 = 9 periods. Rounding
            // to milliseconds absorbs the error of fractional days, which could otherwise floor
            // 28799.9999 to 7. A period of 0 or less pays one.
            double periods = (period > 0 ? Math.Floor(Math.Round(seconds, 3) / period) : 0) + 1;
            // Removed together with the grant, so a repeated claim finds no lending and gets the
            // refusal.
            raid.Remove("Supporter");
            record["ClanCoin"] = PlayerRecord.Number(record["ClanCoin"]) + (periods * coin);
            ClanPoints.Earn(clans, call.Account.Id, member, clan, periods * point, call.Now);
            clans.SaveClan(member.ClanId, clan);
            return ApiResult.Ok(new JsonObject
            {
                ["ClanRaid"] = raid.DeepClone(),
                ["Rewards"] = new JsonObject
                {
                    ["0"] = new JsonObject { ["Type"] = "Coin", ["RewardDetail"] = "ClanCoin", ["Value"] = periods * coin },
                    ["1"] = new JsonObject { ["Type"] = "ClanReward", ["RewardDetail"] = "ClanPoint", ["Value"] = periods * point },
                },
            });
        });
        // Also reached after a refusal, where a lending still running stays listed.
        Unlist(call, member);
        return result;
    }

    /// <summary>
    /// Succeeds without a lending too, and checks no time: one that is over but not collected is
    /// dropped along with its reward.
    /// </summary>
    private static ApiResult Cancel(ApiCall call)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member)
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        var result = call.Store.ChangePlayer(call.Account.Id, call.Now, () => new JsonObject(), record =>
        {
            var raid = RaidRules.Block(record);
            raid.Remove("Supporter");
            if (call.Field("Modes") is JsonObject modes)
                record["Modes"] = modes.DeepClone();
            return ApiResult.Ok(new JsonObject { ["State"] = "", ["ClanRaid"] = raid.DeepClone() });
        });
        Unlist(call, member);
        return result;
    }

    // The lending leaves the clan's list once the player's record holds none.
    private static void Unlist(ApiCall call, Store.ClanMembership member)
    {
        // Reads the stored player anew instead of relying on the caller's result; a missing record
        // counts as holding no lending.
        if (RaidRules.Block(call.Store.LoadPlayer(call.Account!.Id) ?? [])["Supporter"] is JsonObject)
            return;
        call.Store.ChangeClanRaid(member.ClanId, record =>
        {
            if (record["Supporters"] is JsonObject supporters)
                Remove(supporters, member.MemberToken);
            return 0;
        });
    }

    private static void Remove(JsonObject supporters, string token)
    {
        // Walks a copied list, because removing a holding while enumerating the object itself
        // would throw.
        foreach (var (holding, group) in supporters.ToList())
        {
            if (group is JsonObject lenders)
            {
                lenders.Remove(token);
                if (lenders.Count == 0)
                    supporters.Remove(holding);
            }
        }
    }
}
