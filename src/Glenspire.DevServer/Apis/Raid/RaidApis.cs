using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Raid;

/// <summary>
/// The clan raid on this server: "Clan/GetRaidInfo2" and "Clan/SyncRaidInfo" (the clan's boss, the members' damage
/// of the season, the run in progress and the lent heroes) and "Player/GetClanRaidRankingReward" (the season's
/// ranking reward, once). The server keeps each clan's raid record: a new season starts the boss again at level 1
/// with full HP. The caller is the signed-in player; the request's "ClanToken" must be its own and
/// "ClanGlobalToken" its clan, else the state "STR_Clan_Kicked" or a refusal.
/// </summary>
public sealed class RaidApis : IApiModule
{
    /// <summary>The refusal of a second claim of one season's ranking reward.</summary>
    public const string AlreadyRewarded = "STR_ClanRaid_AlreadyRewarded";

    /// <summary>The refusal of a claim outside the rest part of the season or without a reward earned.</summary>
    public const string NotRewardable = "STR_ClanRaid_NotRewardable";

    private static readonly string[] SyncKeys = ["ClanPoint", "WeeklyClanPoint", "Store", "Artifacts", "Tactics", "Quests", "QuestSeason"];

    private static readonly string[] ReadOnlySyncKeys = ["ClanPoint", "WeeklyClanPoint", "Store", "Artifacts"];

    private static RaidRules Rules => RaidRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Clan/GetRaidInfo2", call => RaidInfo(call, SyncKeys));
        table.Add("Clan/SyncRaidInfo", call => RaidInfo(call, ReadOnlySyncKeys));
        table.Add("Player/GetClanRaidRankingReward", RankingReward);
    }

    /// <summary>
    /// The account load's raid blocks for a clan member: "ClanRaid" (the lending, the key charge and purchases), the
    /// keys recharged to now in "ClanRaidKey" and their cap "ClanRaidKeyMax"; a game started again keeps its lending
    /// and keys. Nothing for a player outside a clan.
    /// </summary>
    public static void AddToLoad(ApiCall call, JsonObject record, JsonObject reply)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is null)
            return;
        Rules.ChargeKeys(record, call.Now);
        reply["ClanRaid"] = RaidRules.Block(record).DeepClone();
        reply["ClanRaidKey"] = record["ClanRaidKey"]?.DeepClone();
        reply["ClanRaidKeyMax"] = Rules.Global("ClanRaidKeyMax");
    }

    /// <summary>
    /// The clan's raid record for the season running at <paramref name="now"/>: a record of an earlier season (or
    /// none) starts anew, the boss at level 1 with the full HP of that level.
    /// </summary>
    public static JsonObject Current(AccountStore store, long clanId, DateTimeOffset now) =>
        store.ChangeClanRaid(clanId, record =>
        {
            Roll(record, now);
            return (JsonObject)record.DeepClone();
        });

    /// <summary>A record of an earlier season (or none) starts anew: the boss at level 1 with that level's full HP.</summary>
    internal static void Roll(JsonObject record, DateTimeOffset now)
    {
        double season = Rules.SeasonStart(now).ToOADate();
        if (PlayerRecord.Number(record["Season"]) == season && record["BossHP"] is not null)
            return;
        record["Season"] = season;
        record["Level"] = 1;
        record["BossHP"] = Rules.MaxHP(1);
        record["Damage"] = new JsonObject();
        record.Remove("LastStartRaid");
    }

    private static ApiResult RaidInfo(ApiCall call, string[] syncKeys)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member || member.GlobalToken != call.Text("ClanGlobalToken"))
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        if (member.MemberToken != call.Text("ClanToken"))
            return ApiResult.Refuse(ClanApis.NotOwnToken);
        if (call.Store.LoadClan(member.ClanId) is not { } clan)
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_NotExist" });
        var raid = Current(call.Store, member.ClanId, call.Now);
        var sync = new JsonObject();
        // The clan's sync as members see it: the store with its buyable times, the season's quests and their space.
        var seen = ClanApis.Sync(clan, call.Now);
        foreach (var key in syncKeys)
        {
            if (seen[key] is { } value)
                sync[key] = value.DeepClone();
        }
        var reply = new JsonObject
        {
            ["Sync"] = sync,
            ["BossInfo"] = new JsonObject { ["Level"] = raid["Level"]!.DeepClone(), ["BossHP"] = raid["BossHP"]!.DeepClone() },
            ["TotalDamage"] = TotalDamage(call.Store, member.ClanId, raid),
            ["Level"] = raid["Level"]!.DeepClone(),
        };
        if (raid["LastStartRaid"] is JsonObject started
            && DateTime.FromOADate(PlayerRecord.Number(started["Time"])).AddSeconds(Rules.RunHold) > call.Now.UtcDateTime)
            reply["LastStartRaid"] = started.DeepClone();
        var members = call.Store.ClanMembers(member.ClanId).Select(m => m.Membership.MemberToken).ToHashSet(StringComparer.Ordinal);
        var supporters = new JsonObject();
        foreach (var (holding, group) in raid["Supporters"] as JsonObject ?? [])
        {
            var kept = new JsonObject();
            foreach (var (token, entry) in group as JsonObject ?? [])
            {
                if (members.Contains(token) && entry is JsonObject lent
                    && DateTime.FromOADate(PlayerRecord.Number(lent["EndTime"])) >= call.Now.UtcDateTime)
                    kept[token] = lent.DeepClone();
            }
            if (kept.Count > 0)
                supporters[holding] = kept;
        }
        reply["Supporters"] = supporters;
        return ApiResult.Ok(reply);
    }

    // One row per member: the token, the season's damage, the name, leader and emblem the ranking shows.
    private static JsonObject TotalDamage(AccountStore store, long clanId, JsonObject raid)
    {
        var rows = new JsonObject();
        var damage = raid["Damage"] as JsonObject ?? [];
        foreach (var (accountId, membership) in store.ClanMembers(clanId))
        {
            var record = store.LoadPlayer(accountId) ?? [];
            var row = PlayerRecord.AddPublicLook(record, new JsonObject
            {
                ["ClanToken"] = membership.MemberToken,
                ["Damage"] = PlayerRecord.Number(damage[membership.MemberToken]),
            });
            rows[rows.Count.ToString(CultureInfo.InvariantCulture)] = row;
        }
        return rows;
    }

    /// <summary>
    /// The season's ranking reward, in the rest part after the ranking window, once a season: the clan's rank among
    /// the clans of this season (higher boss level first, then less HP left), the member's tier from its damage rank
    /// in the clan, the gems and clan coins of the matching row granted; the next claim opens after the next
    /// season's ranking. A member without damage this season gets nothing.
    /// </summary>
    private static ApiResult RankingReward(ApiCall call)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member)
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        var now = call.Now;
        var season = Rules.SeasonStart(now);
        if (now.UtcDateTime <= Rules.CalculateEnd(season))
            return ApiResult.Refuse(NotRewardable);
        var raids = call.Store.AllClanRaids();
        if (!raids.TryGetValue(member.ClanId, out var ours) || PlayerRecord.Number(ours["Season"]) != season.ToOADate())
            return ApiResult.Refuse(NotRewardable);
        var damage = ours["Damage"] as JsonObject ?? [];
        double mine = PlayerRecord.Number(damage[member.MemberToken]);
        if (mine <= 0 || member.JoinTime >= Rules.CalculateEnd(season).ToOADate())
            return ApiResult.Refuse(NotRewardable);
        var ranked = raids.Where(r => PlayerRecord.Number(r.Value["Season"]) == season.ToOADate())
            .OrderByDescending(r => Rules.RaidPoint(r.Value, season)).ThenBy(r => r.Key)
            .Select(r => r.Key).ToList();
        int clanRank = ranked.IndexOf(member.ClanId) + 1;
        int memberRank = 1 + damage.Count(d => PlayerRecord.Number(d.Value) > mine);
        var row = Rules.RewardRow(clanRank, ranked.Count);
        string tier = RaidRules.Tier(memberRank).ToString(CultureInfo.InvariantCulture);
        double next = Rules.CalculateEnd(Rules.NextSeason(season)).ToOADate();
        return call.Store.ChangePlayer(call.Account.Id, now, () => new JsonObject(), record =>
        {
            var block = record["ClanRaid"] as JsonObject;
            if (block is null)
            {
                block = new JsonObject();
                record["ClanRaid"] = block;
            }
            if (PlayerRecord.Number(block["RewardedSeason"]) == season.ToOADate())
                return ApiResult.Refuse(AlreadyRewarded);
            block["RewardedSeason"] = season.ToOADate();
            block["NextRewardTime"] = next;
            var rewards = new JsonObject();
            foreach (var (detail, key) in new[] { ("Gem", "Tier" + tier), ("ClanCoin", "Tier" + tier + "ClanCoin") })
            {
                double value = PlayerRecord.Number(row?[key]);
                if (value <= 0)
                    continue;
                record[detail] = PlayerRecord.Number(record[detail]) + value;
                rewards[rewards.Count.ToString(CultureInfo.InvariantCulture)] =
                    new JsonObject { ["Type"] = "Coin", ["RewardDetail"] = detail, ["Value"] = value };
            }
            return ApiResult.Ok(new JsonObject
            {
                ["NextRewardTime"] = next,
                ["Rewards"] = rewards,
                ["ClanRank"] = clanRank,
                ["Rank"] = memberRank,
            });
        });
    }
}
