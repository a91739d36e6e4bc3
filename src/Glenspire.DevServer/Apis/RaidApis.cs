using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis;

/// <summary>
/// The clan raid on this server: "Clan/GetRaidInfo2" and "Clan/SyncRaidInfo" (the clan's boss, the members' damage
/// of the season, the run in progress and the lent heroes), "Player/ClanRaidEnter" and "Player/ClanRaidEnd" (a run starts, one member at a time, and its damage takes the boss
/// down) and "Player/GetClanRaidRankingReward" (the season's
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
        table.Add("Player/ClanRaidEnter", Enter);
        table.Add("Player/ClanRaidEnd", End);
    }


    /// <summary>
    /// A run starts: refused outside the season's play part; while another member's run holds the clan's raid the
    /// reply carries "STR_ClanRaid_NowPlaying" and that run's start; otherwise the run's start is recorded and the reply
    /// carries the boss, the player's raid block, the run's timeline (each tactic the clan has at a level above 0, a
    /// "Conditional" one at slot 0, any other at a slot of its row's "MinTime".."MaxTime"), no drops and a seed.
    /// </summary>
    private static ApiResult Enter(ApiCall call)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member || member.GlobalToken != call.Text("ClanGlobalToken"))
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        if (member.MemberToken != call.Text("ClanToken"))
            return ApiResult.Refuse(ClanApis.NotOwnToken);
        if (!Rules.CanPlay(call.Now) || call.Store.LoadClan(member.ClanId) is not { } clan)
            return ApiResult.Refuse("STR_ClanRaid_SeasonTimeEnd");
        double now = call.Now.UtcDateTime.ToOADate();
        var (boss, held) = call.Store.ChangeClanRaid(member.ClanId, record =>
        {
            Roll(record, call.Now);
            if (record["LastStartRaid"] is JsonObject started && started["ClanToken"]?.GetValue<string>() != member.MemberToken
                && DateTime.FromOADate(PlayerRecord.Number(started["Time"])).AddSeconds(Rules.RunHold) > call.Now.UtcDateTime)
                return ((JsonObject?)null, (JsonObject)started.DeepClone());
            record["LastStartRaid"] = new JsonObject { ["Time"] = now, ["ClanToken"] = member.MemberToken };
            return (new JsonObject { ["Level"] = record["Level"]!.DeepClone(), ["BossHP"] = record["BossHP"]!.DeepClone() }, (JsonObject?)null);
        });
        if (boss is null)
            return ApiResult.Ok(new JsonObject { ["Error"] = "STR_ClanRaid_NowPlaying", ["LastStartRaid"] = new JsonObject { ["Time"] = held!["Time"]!.DeepClone() } });
        var random = new Random();
        var tactics = new JsonObject();
        foreach (var (id, entry) in clan["Tactics"] as JsonObject ?? [])
        {
            if (PlayerRecord.Number((entry as JsonObject)?["Level"]) <= 0)
                continue;
            var row = RaidRules.Shipped.TacticRow(id);
            int min = (int)PlayerRecord.Number(row?["MinTime"]);
            int max = Math.Max(min, (int)PlayerRecord.Number(row?["MaxTime"]));
            bool conditional = row?["Type"]?.GetValue<string>() == "Conditional";
            tactics[id] = new JsonObject { ["Time"] = conditional ? 0 : random.Next(min, max + 1) };
        }
        var record = call.Store.LoadPlayer(call.Account.Id) ?? [];
        return ApiResult.Ok(new JsonObject
        {
            ["BossInfo"] = boss,
            ["ClanRaidKey"] = record["ClanRaidKey"]?.DeepClone() ?? 0,
            ["PlayerInfo"] = record["ClanRaid"]?.DeepClone() ?? new JsonObject(),
            ["Tactics"] = tactics,
            ["Drops"] = new JsonObject(),
            ["Seed"] = random.Next(1, int.MaxValue),
        });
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

    private static void Roll(JsonObject record, DateTimeOffset now)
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

    /// <summary>
    /// A run ends: only the member whose run holds the clan's raid may report it (else refused). The reported
    /// damage (the heroes' and the other sources', each a finite amount of 0 or more) takes the boss's HP down; a boss
    /// brought to 0 or less comes back one level higher with the full HP of that level minus what was left over. The
    /// damage adds to the member's season total and the run's hold ends. The reply carries the boss after the run,
    /// the level before it and the player's keys.
    /// </summary>
    private static ApiResult End(ApiCall call)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member)
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        double damage = 0;
        foreach (var key in new[] { "Damages", "EtcDamages" })
        {
            foreach (var (_, entry) in call.Field(key) as JsonObject ?? [])
            {
                double one = PlayerRecord.Number((entry as JsonObject)?["Damage"]);
                if (double.IsFinite(one) && one > 0)
                    damage += one;
            }
        }
        var result = call.Store.ChangeClanRaid(member.ClanId, record =>
        {
            if (record["LastStartRaid"] is not JsonObject started || started["ClanToken"]?.GetValue<string>() != member.MemberToken)
                return null;
            record.Remove("LastStartRaid");
            int before = (int)PlayerRecord.Number(record["Level"]);
            int level = Math.Max(1, before);
            double hp = PlayerRecord.Number(record["BossHP"]) - damage;
            // A huge report could only ever clear a bounded number of levels per run.
            for (int cleared = 0; hp <= 0 && cleared < 1000; cleared++)
            {
                level++;
                hp += Rules.MaxHP(level);
            }
            record["Level"] = level;
            record["BossHP"] = Math.Max(hp, 1);
            var totals = record["Damage"] as JsonObject ?? [];
            totals[member.MemberToken] = PlayerRecord.Number(totals[member.MemberToken]) + damage;
            record["Damage"] = totals.DeepClone();
            return new JsonObject { ["Level"] = level, ["BossHP"] = record["BossHP"]!.DeepClone(), ["BeforeLevel"] = before };
        });
        if (result is null)
            return ApiResult.Refuse("STR_ClanRaid_NoRun");
        var player = call.Store.LoadPlayer(call.Account.Id) ?? [];
        return ApiResult.Ok(new JsonObject
        {
            ["BossInfo"] = new JsonObject { ["Level"] = result["Level"]!.DeepClone(), ["BossHP"] = result["BossHP"]!.DeepClone() },
            ["BeforeLevel"] = result["BeforeLevel"]!.DeepClone(),
            ["ClanRaidKey"] = player["ClanRaidKey"]?.DeepClone() ?? 0,
            ["Rewards"] = new JsonObject(),
        });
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
