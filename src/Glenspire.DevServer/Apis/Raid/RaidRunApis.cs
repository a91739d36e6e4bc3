using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Raid;

/// <summary>
/// A raid run on this server: "Player/ClanRaidEnter" (one member at a time; a raid key is spent; the timeline, the
/// drops and a seed are drawn and kept with the run), "Player/ClanRaidEnd" (the reported damage of the holdings the
/// run entered and of the sources it drew takes the boss down, at most to 0; a kill raises the level and wins the
/// clan an artifact; the fixed end rewards and at most the drops drawn are granted; a run is reported once) and
/// "Player/ClanRaidCharge" (a raid key bought with gems, the price rising with each purchase of a day).
/// </summary>
public sealed class RaidRunApis : IApiModule
{
    /// <summary>The refusal of an entry without a raid key.</summary>
    public const string NoKey = "STR_Error_NotEnoughClanRaidKey";

    /// <summary>The refusal of an entry of a player without a hero out on loan to the raid.</summary>
    public const string NeedLending = "STR_ClanRaid_NeedSupporterSend";

    /// <summary>The refusal of an end that no run of the member's holds (reported already, or never started).</summary>
    public const string NoRun = "STR_ClanRaid_NoRun";

    /// <summary>The "ErrorType" of a result refused with the key given back.</summary>
    public const string NotValidRun = "NotValidRaidPlay";

    private static RaidRules Rules => RaidRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/ClanRaidEnter", Enter);
        table.Add("Player/ClanRaidEnd", End);
        table.Add("Player/ClanRaidCharge", Charge);
    }

    /// <summary>
    /// A run starts: refused outside the season's play part, without a hero out on loan or without a key; while another member's run holds the
    /// clan's raid the reply carries "STR_ClanRaid_NowPlaying" and that run's start (no key spent); otherwise a key is
    /// spent and the run recorded with what it may report: its level, the own holdings 10–12 of the raid line-up and
    /// the holdings whose placed supporter really is lent there, the drawn timeline's sources and the drops drawn.
    /// </summary>
    private static ApiResult Enter(ApiCall call)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member || member.GlobalToken != call.Text("ClanGlobalToken"))
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        if (member.MemberToken != call.Text("ClanToken"))
            return ApiResult.Refuse(ClanApis.NotOwnToken);
        if (!Rules.CanPlay(call.Now) || call.Store.LoadClan(member.ClanId) is not { } clan)
            return ApiResult.Refuse("STR_ClanRaid_SeasonTimeEnd");
        var before = call.Store.LoadPlayer(call.Account.Id) ?? [];
        // Lending a hero that is still out is the ticket to raid.
        if (RaidRules.Block(before)["Supporter"] is not JsonObject lending || PlayerRecord.Number(lending["EndTime"]) <= KVDate.From(call.Now))
            return ApiResult.Refuse(NeedLending);
        Rules.ChargeKeys(before, call.Now);
        if (PlayerRecord.Number(before["ClanRaidKey"]) < 1)
            return ApiResult.Refuse(NoKey);
        int seed = Random.Shared.Next(1, int.MaxValue);
        var random = new Random(seed);
        var timeline = Rules.DrawTimeline(clan["Tactics"] as JsonObject, random);
        var drops = Rules.DrawDrops(random);
        double now = KVDate.From(call.Now);
        var (boss, held) = call.Store.ChangeClanRaid(member.ClanId, record =>
        {
            RaidApis.Roll(record, call.Now);
            if (record["LastStartRaid"] is JsonObject started && started["ClanToken"]?.GetValue<string>() != member.MemberToken
                && DateTime.FromOADate(PlayerRecord.Number(started["Time"])).AddSeconds(Rules.RunHold) > call.Now.UtcDateTime)
                return ((JsonObject?)null, (JsonObject)started.DeepClone());
            record["LastStartRaid"] = new JsonObject
            {
                ["Time"] = now,
                ["ClanToken"] = member.MemberToken,
                ["Season"] = record["Season"]!.DeepClone(),
                ["Level"] = record["Level"]!.DeepClone(),
                ["Holdings"] = EnteredHoldings(call, record, member.MemberToken),
                ["Others"] = Rules.OtherSources(timeline),
                ["Drops"] = drops.DeepClone(),
            };
            return (new JsonObject { ["Level"] = record["Level"]!.DeepClone(), ["BossHP"] = record["BossHP"]!.DeepClone() }, (JsonObject?)null);
        });
        if (boss is null)
            return ApiResult.Ok(new JsonObject { ["Error"] = "STR_ClanRaid_NowPlaying", ["LastStartRaid"] = new JsonObject { ["Time"] = held!["Time"]!.DeepClone() } });
        var spent = call.Store.ChangePlayer(call.Account.Id, call.Now, () => new JsonObject(), record =>
        {
            Rules.ChargeKeys(record, call.Now);
            double keys = PlayerRecord.Number(record["ClanRaidKey"]);
            if (keys < 1)
                return null;
            record["ClanRaidKey"] = keys - 1;
            return (JsonObject)record.DeepClone();
        });
        if (spent is null)
        {
            // The last key went to another entry meanwhile: the hold just taken is given up again.
            call.Store.ChangeClanRaid(member.ClanId, record => record.Remove("LastStartRaid"));
            return ApiResult.Refuse(NoKey);
        }
        return ApiResult.Ok(new JsonObject
        {
            ["BossInfo"] = boss,
            ["ClanRaidKey"] = spent["ClanRaidKey"]!.DeepClone(),
            ["PlayerInfo"] = spent["ClanRaid"]?.DeepClone() ?? new JsonObject(),
            ["Tactics"] = timeline,
            ["Drops"] = drops,
            ["Seed"] = seed,
        });
    }

    // The holdings whose damage the run may report: the own ones (10–12) of the raid line-up sent, and each
    // supporter holding (1–9) whose placed lender is another member lending there until after now.
    private static JsonArray EnteredHoldings(ApiCall call, JsonObject record, string self)
    {
        var entered = new JsonArray();
        var own = call.Field("Modes")?["ClanRaid"]?["Default"]?["Holdings"] as JsonObject ?? [];
        foreach (var (holding, hero) in own)
        {
            if (int.TryParse(holding, NumberStyles.None, CultureInfo.InvariantCulture, out int at) && at is >= 10 and <= 12 && hero is JsonValue)
                entered.Add(holding);
        }
        var placed = call.Field("Holdings") as JsonObject ?? [];
        var lent = record["Supporters"] as JsonObject ?? [];
        foreach (var (holding, token) in placed)
        {
            if (!int.TryParse(holding, NumberStyles.None, CultureInfo.InvariantCulture, out int at) || at is < 1 or > 9)
                continue;
            string lender = token is JsonValue v && v.TryGetValue(out string? t) ? t : "";
            if (lender.Length > 0 && lender != self && lent[holding]?[lender] is JsonObject loan
                && DateTime.FromOADate(PlayerRecord.Number(loan["EndTime"])) >= call.Now.UtcDateTime)
                entered.Add(holding);
        }
        return entered;
    }

    /// <summary>
    /// A run ends. Only the member whose run holds the clan's raid may report it, once (else refused). A report of
    /// another level than the run's, or after the season it started in, is refused with "ErrorType" and the key given
    /// back. Otherwise the damage counted (finite amounts above 0, of the holdings the run entered and the sources it
    /// drew) takes the boss down, at most to 0: a boss at 0 comes back a level higher with that level's full HP and
    /// the clan wins the season's artifact of the killed level. The member's season total grows; the fixed end rewards
    /// (clan coins for the player, clan points for the clan) and each reported drop, at most as many as were drawn,
    /// are granted.
    /// </summary>
    private static ApiResult End(ApiCall call)
    {
        if (call.Store.FindClanMembership(call.Account!.Id) is not { } member)
            return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
        var outcome = call.Store.ChangeClanRaid(member.ClanId, record =>
        {
            if (record["LastStartRaid"] is not JsonObject run || run["ClanToken"]?.GetValue<string>() != member.MemberToken)
                return null;
            record.Remove("LastStartRaid");
            RaidApis.Roll(record, call.Now);
            int before = Math.Max(1, (int)PlayerRecord.Number(record["Level"]));
            if (PlayerRecord.Number(run["Season"]) != PlayerRecord.Number(record["Season"])
                || PlayerRecord.Number(run["Level"]) != before || PlayerRecord.Number(call.Field("ClanRaidStage")) != before)
                return new JsonObject { ["Refused"] = true };
            double damage = Counted(call, run);
            double hp = PlayerRecord.Number(record["BossHP"]);
            // A fight is dealt over time: a run ended soon after its entry takes at most that share of a level's life.
            double seconds = Math.Max(0, (call.Now.UtcDateTime - DateTime.FromOADate(PlayerRecord.Number(run["Time"]))).TotalSeconds);
            double killSeconds = call.Server.Options.Runs.RaidKillSeconds;
            if (killSeconds > 0)
                damage = Math.Min(damage, Rules.MaxHP(before) * Math.Min(1, seconds / killSeconds));
            damage = Math.Min(damage, hp);
            var result = new JsonObject { ["BeforeLevel"] = before, ["Damage"] = damage, ["Drops"] = Granted(call, run) };
            if (hp - damage <= 0)
            {
                record["Level"] = before + 1;
                record["BossHP"] = Rules.MaxHP(before + 1);
                result["Killed"] = before;
            }
            else
            {
                record["BossHP"] = hp - damage;
            }
            var totals = record["Damage"] as JsonObject ?? [];
            totals[member.MemberToken] = PlayerRecord.Number(totals[member.MemberToken]) + damage;
            record["Damage"] = totals.DeepClone();
            result["BossInfo"] = new JsonObject { ["Level"] = record["Level"]!.DeepClone(), ["BossHP"] = record["BossHP"]!.DeepClone() };
            return result;
        });
        if (outcome is null)
            return ApiResult.Refuse(NoRun);
        return ClanStoreApis.AsMember(call, false, (record, clans, _, clan) =>
        {
            var raid = RaidRules.Block(record);
            if (outcome["Refused"] is not null)
            {
                Rules.ChargeKeys(record, call.Now);
                record["ClanRaidKey"] = PlayerRecord.Number(record["ClanRaidKey"]) + 1;
                return ApiResult.Ok(new JsonObject
                {
                    ["ErrorType"] = NotValidRun,
                    ["ClanRaidKey"] = record["ClanRaidKey"]!.DeepClone(),
                    ["ClanRaid"] = new JsonObject
                    {
                        ["LastChargeTime"] = raid["LastChargeTime"]?.DeepClone(),
                        ["LastBuyKeyDate"] = raid["LastBuyKeyDate"]?.DeepClone() ?? 0,
                        ["BuyKeyCount"] = raid["BuyKeyCount"]?.DeepClone() ?? 0,
                    },
                });
            }
            Rules.ChargeKeys(record, call.Now);
            double coins = Rules.Global("ClanRaidEndClanCoin"), points = Rules.Global("ClanRaidEndClanPoint");
            record["ClanCoin"] = PlayerRecord.Number(record["ClanCoin"]) + coins;
            ClanPoints.Earn(clans, call.Account!.Id, member, clan, points, call.Now);
            var drops = (JsonObject)outcome["Drops"]!;
            foreach (var (id, count) in drops)
                record[id] = PlayerRecord.Number(record[id]) + PlayerRecord.Number(count);
            var reply = new JsonObject
            {
                ["ClanRaidKey"] = record["ClanRaidKey"]!.DeepClone(),
                ["LastChargeTime"] = raid["LastChargeTime"]!.DeepClone(),
                ["Rewards"] = new JsonObject
                {
                    ["0"] = new JsonObject { ["Type"] = "Coin", ["RewardDetail"] = "ClanCoin", ["Value"] = coins },
                    ["1"] = new JsonObject { ["Type"] = "ClanReward", ["RewardDetail"] = "ClanPoint", ["Value"] = points },
                },
                ["Drops"] = drops.DeepClone(),
                ["BossInfo"] = outcome["BossInfo"]!.DeepClone(),
                ["BeforeLevel"] = outcome["BeforeLevel"]!.DeepClone(),
                ["Damage"] = outcome["Damage"]!.DeepClone(),
            };
            if (outcome["Killed"] is { } killed)
            {
                string artifact = Rules.ClearArtifact((int)PlayerRecord.Number(killed), call.Now);
                if (artifact.Length > 0)
                    reply["ClearReward"] = new JsonObject { ["Type"] = "Artifact", ["RewardDetail"] = artifact, ["Info"] = Rules.GrantArtifact(clan, artifact) };
            }
            clans.SaveClan(member.ClanId, clan);
            return ApiResult.Ok(reply);
        });
    }

    // The damage a report may count: of the holdings the run entered and the other sources it drew, finite and above 0.
    private static double Counted(ApiCall call, JsonObject run)
    {
        var holdings = (run["Holdings"] as JsonArray ?? []).Select(h => h?.GetValue<string>()).ToHashSet(StringComparer.Ordinal);
        var others = (run["Others"] as JsonArray ?? []).Select(h => h?.GetValue<string>()).ToHashSet(StringComparer.Ordinal);
        double damage = 0;
        foreach (var (key, allowed) in new[] { ("Damages", holdings), ("EtcDamages", others) })
        {
            foreach (var (id, entry) in call.Field(key) as JsonObject ?? [])
            {
                double one = PlayerRecord.Number((entry as JsonObject)?["Damage"]);
                if (allowed.Contains(id) && double.IsFinite(one) && one > 0)
                    damage += one;
            }
        }
        return double.IsFinite(damage) ? damage : 0;
    }

    // The drops granted: each reported count, whole and at most what the run drew of that drop.
    private static JsonObject Granted(ApiCall call, JsonObject run)
    {
        var granted = new JsonObject();
        var drawn = run["Drops"] as JsonObject ?? [];
        foreach (var (id, count) in call.Field("Drops") as JsonObject ?? [])
        {
            double reported = Math.Floor(PlayerRecord.Number(count));
            double most = PlayerRecord.Number(drawn[id]);
            double given = double.IsFinite(reported) ? Math.Min(reported, most) : 0;
            if (given > 0)
                granted[id] = given;
        }
        return granted;
    }

    /// <summary>
    /// A raid key bought with gems: the keys are recharged first, then the price of the day's next purchase taken
    /// from the server's gems (refused when short); the day's purchase count and date move on.
    /// </summary>
    private static ApiResult Charge(ApiCall call) =>
        call.Store.ChangePlayer(call.Account!.Id, call.Now, () => new JsonObject(), record =>
        {
            Rules.ChargeKeys(record, call.Now);
            double price = Rules.KeyPrice(record, call.Now), gems = PlayerRecord.Number(record["Gem"]);
            if (gems < price)
                return ApiResult.Refuse(ClanStoreApis.NotEnoughGem);
            var raid = RaidRules.Block(record);
            double today = RaidRules.Today(call.Now);
            raid["BuyKeyCount"] = PlayerRecord.Number(raid["LastBuyKeyDate"]) == today ? PlayerRecord.Number(raid["BuyKeyCount"]) + 1 : 1;
            raid["LastBuyKeyDate"] = today;
            record["Gem"] = gems - price;
            record["ClanRaidKey"] = PlayerRecord.Number(record["ClanRaidKey"]) + 1;
            return ApiResult.Ok(new JsonObject
            {
                ["Gem"] = gems - price,
                ["ClanRaidKey"] = record["ClanRaidKey"]!.DeepClone(),
                ["ClanRaid"] = new JsonObject
                {
                    ["LastChargeTime"] = raid["LastChargeTime"]!.DeepClone(),
                    ["LastBuyKeyDate"] = today,
                    ["BuyKeyCount"] = raid["BuyKeyCount"]!.DeepClone(),
                },
            });
        });
}
