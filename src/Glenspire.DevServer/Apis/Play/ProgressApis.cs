using System.Text;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Apis.Heroes;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;
using Glenspire.Engine.Rules;

namespace Glenspire.DevServer.Apis.Play;

/// <summary>
/// Progress and its grants: "Player/Update" (the client's progress report, with first-clear claims), "Player/StageFirstClear"
/// (a claim on its own) and "Player/Prestige". The client decides the battle, so the progress it reports is recorded
/// (a clear stage only grows within a run and stays below the last stage); everything granted is decided here from
/// <see cref="ProgressRules"/> and this server's record (a reported clear stage rises no faster than the rules allow):
/// a first-clear bonus is paid once, for a bonus this server
/// knows and a stage the record has reached, whatever the claim says; the medals, gem cost and start stage of a
/// prestige come from the recorded clear stage and the record's gems. Each call changes the record in one transaction.
/// </summary>
public sealed class ProgressApis : IApiModule
{
    public const string Update = "Player/Update";
    public const string StageFirstClear = "Player/StageFirstClear";
    public const string Prestige = "Player/Prestige";

    /// <summary>The record's first-clear bonuses received, by bonus id.</summary>
    public const string ReceivedBonuses = "StageFirstClearBonus";

    /// <summary>The record's time (a KV date) of the last clear stage recorded.</summary>
    public const string ProgressTime = "ProgressTime";

    /// <summary>The record's allowance of stages banked and not yet spent (see <see cref="ProgressRules.StageAllowance"/>).</summary>
    public const string BankedStages = "StageAllowanceBanked";

    /// <summary>The record's item buffs by id, each with its "EndTime" (a KV date).</summary>
    public const string ItemBuffs = "ItemBuffs";

    /// <summary>The record's end of the doubling package (a KV date); before it a doubled prestige costs no gems.</summary>
    public const string DoublePackageEnd = "PrestigeDoublePackageEndTime";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add(Update, OnUpdate);
        table.Add(StageFirstClear, OnStageFirstClear);
        table.Add(Prestige, OnPrestige);
    }

    private static ApiResult BadBody(string what) => ApiResult.Fail(400, "STR_Error_BadRequest", JsonValue.Create(what));

    /// <summary>Records the report and pays the first-clear bonuses it claims that are due; the reply carries their grant.</summary>
    private static ApiResult OnUpdate(ApiCall call)
    {
        if (call.Data is not JsonObject body)
            return BadBody("the progress report must be an object");
        var rules = call.Server.Options.Progress;
        if (OversizeBlock(body, rules) is { } tooLarge)
            return tooLarge;
        var rewards = PlayerRecord.Change(call, record =>
        {
            RecordProgress(record, body, rules, KVDate.From(call.Now));
            AwakenApis.StoreLocks(record, body["AwakenAbilLocks"]);
            return GrantFirstClears(record, body[ReceivedBonuses], rules);
        });
        var reply = new JsonObject();
        if (rewards.Count > 0)
            reply[ReceivedBonuses] = new JsonObject { ["Rewards"] = rewards };
        return ApiResult.Ok(reply);
    }

    /// <summary>A claim of first-clear bonuses ("Stage": bonus id → stage); the reply's "Rewards" holds what was paid (maybe nothing).</summary>
    private static ApiResult OnStageFirstClear(ApiCall call)
    {
        if (call.Data is not JsonObject body)
            return BadBody("the claim must be an object");
        var rules = call.Server.Options.Progress;
        var rewards = PlayerRecord.Change(call,
            record => GrantFirstClears(record, body["Stage"], rules));
        return ApiResult.Ok(new JsonObject { ["Rewards"] = rewards });
    }

    /// <summary>
    /// A prestige: the reported clear stage is recorded first; below the prestige stage (best stage) it is refused
    /// (refused "STR_Error_PrestigeStage"), a doubled one without the gems it costs too (refused "STR_Error_NotEnoughGem").
    /// Otherwise the medals are added, the gems charged, the run number advanced, the clear stage set to the start stage,
    /// the run's gold dropped and the hired heroes set back to level 1; the reply has "Gem" (the new balance), "Medal"
    /// (granted), "StartStage", "ClanPoint" (what the player's clan earned, <see cref="ClanPoints"/>) and "ClanSync"
    /// (the clan block).
    /// </summary>
    private static ApiResult OnPrestige(ApiCall call)
    {
        if (call.Data is not JsonObject body)
            return BadBody("the prestige request must be an object");
        var rules = call.Server.Options.Progress;
        if (OversizeBlock(body, rules) is { } tooLarge)
            return tooLarge;
        var nowDate = KVDate.From(call.Now);
        return ClanPoints.WithSync(call, call.Store.ChangeClan(call.Account!.Id, call.Now, GameApis.NewRecord, (record, clans) =>
        {
            RecordProgress(record, body, rules, nowDate);
            int clear = (int)PlayerRecord.Number(record["ClearStage"]);
            if (PlayerRecord.Number(record["MaxClearStage"]) < rules.PrestigeStage)
                return ApiResult.Refuse("STR_Error_PrestigeStage", new JsonObject { ["PrestigeStage"] = rules.PrestigeStage });
            bool doubled = PlayerRecord.Flag(body["Prestige2X"]);
            double gem = PlayerRecord.Number(record["Gem"]);
            double cost = doubled && !PrestigeMedalRule.FreeDoubling(PlayerRecord.Number(record[DoublePackageEnd]), nowDate)
                ? rules.DoubleCost(clear) : 0;
            if (gem < cost)
                return ApiResult.Refuse("STR_Error_NotEnoughGem", new JsonObject { ["Gem"] = gem, ["Cost"] = cost });
            // The medal item buffs this record holds that still run, by the same rule as the game's estimate.
            double medals = rules.Medals(clear, doubled,
                buff => record[ItemBuffs] is JsonObject buffs && buffs[buff] is JsonObject running
                    && PlayerRecord.Number(running["EndTime"]) > nowDate);
            record["Gem"] = gem - cost;
            record["Medal"] = PlayerRecord.Number(record["Medal"]) + medals;
            record["Session"] = PlayerRecord.Number(record["Session"]) + 1;
            record["Prestiges"] = PlayerRecord.Number(record["Prestiges"]) + 1;
            record["ClearStage"] = rules.PrestigeStartStage;
            record["Gold"] = 0;
            record["SessionGold"] = 0;
            if (record["Heroes"] is JsonObject heroes)
            {
                foreach (var (_, hero) in heroes)
                {
                    if (hero is JsonObject entry && PlayerRecord.Number(entry["Level"]) != 0)
                        entry["Level"] = 1;
                }
            }
            return ApiResult.Ok(new JsonObject
            {
                ["Gem"] = gem - cost,
                ["Medal"] = medals,
                ["StartStage"] = rules.PrestigeStartStage,
                ["ClanPoint"] = ClanPoints.EarnByPrestige(clans, call.Account.Id, clear, call.Now),
            });
        }));
    }

    /// <summary>
    /// Records the progress a client reports, each value bounded by the rules: the clear stage (a whole number from 0,
    /// held below the last stage and within the allowance banked and earned by the server's clock since the last record;
    /// it never goes back within a run), the best stage following it, the run's gold (finite, from 0), the mimic
    /// scrolls and fragments (whole, at most what the rules let a player hold), the hired heroes (levels whole, at most
    /// the data's cap), line-ups, skills and statistics. A value of the wrong kind is left out (a hero keeps the level
    /// recorded before).
    /// </summary>
    private static void RecordProgress(JsonObject record, JsonObject body, ProgressRules rules, double now)
    {
        if (PlayerRecord.WholeNumber(body["ClearStage"]) is { } reported)
        {
            double recorded = Math.Floor(PlayerRecord.Number(record["ClearStage"]));
            double minutes = record[ProgressTime] is { } last ? (now - PlayerRecord.Number(last)) * 24 * 60 : 0;
            double? banked = record[BankedStages] is JsonValue ? PlayerRecord.Number(record[BankedStages]) : null;
            double available = rules.Allowance(banked, minutes);
            // Day numbers carry the time to about a millisecond: a stage earned to within that is earned.
            double clear = Math.Max(recorded, Math.Min(Math.Min(reported, recorded + Math.Floor(available + 1e-4)), rules.MaxStage - 1));
            record["ClearStage"] = (long)clear;
            record["MaxClearStage"] = (long)Math.Max(Math.Floor(PlayerRecord.Number(record["MaxClearStage"])), clear);
            record[BankedStages] = Math.Clamp(available - (clear - recorded), 0, rules.StageAllowance);
            record[ProgressTime] = now;
        }
        foreach (var key in new[] { "Gold", "SessionGold" })
        {
            if (body[key] is JsonValue value && value.TryGetValue(out double amount) && double.IsFinite(amount) && amount >= 0)
                record[key] = amount;
        }
        foreach (var (key, max) in new[] { ("MimicScroll", rules.MimicScrollMax), ("MimicScrollFragment", rules.MimicScrollFragmentCount - 1) })
        {
            if (PlayerRecord.WholeNumber(body[key]) is { } count)
                record[key] = (long)Math.Min(count, Math.Max(0, max));
        }
        if (body["Heroes"] is JsonObject heroes)
            record["Heroes"] = BoundHeroes(heroes, record["Heroes"] as JsonObject, rules);
        foreach (var key in new[] { "Modes", "Skills", "Statistics" })
        {
            if (body[key] is JsonObject part)
                record[key] = part.DeepClone();
        }
    }

    /// <summary>
    /// The reported heroes as the record keeps them: entries that are objects, each "Level" a whole number of at most
    /// the data's cap; a level of the wrong kind (a text, a negative or endless number) keeps the level recorded before.
    /// The rank, promotion and ability levels are this server's (see <see cref="KeepServersSteps"/>); a hero the
    /// report leaves out keeps its record.
    /// </summary>
    private static JsonObject BoundHeroes(JsonObject reported, JsonObject? recorded, ProgressRules rules)
    {
        var heroes = new JsonObject();
        foreach (var (id, node) in reported)
        {
            if (node is not JsonObject hero)
                continue;
            var entry = (JsonObject)hero.DeepClone();
            var before = recorded?[id] as JsonObject;
            if (entry.ContainsKey("Level"))
            {
                if (PlayerRecord.WholeNumber(entry["Level"]) is { } level)
                    entry["Level"] = (long)Math.Min(level, rules.MaxHeroLevel);
                else if (before is not null && PlayerRecord.WholeNumber(before["Level"]) is { } kept)
                    entry["Level"] = (long)Math.Min(kept, rules.MaxHeroLevel);
                else
                    entry.Remove("Level");
            }
            KeepServersSteps(id, entry, before, HeroApis.Rules);
            heroes[id] = entry;
        }
        if (recorded is not null)
        {
            foreach (var (id, node) in recorded)
            {
                if (!heroes.ContainsKey(id) && node is JsonObject kept)
                    heroes[id] = kept.DeepClone();
            }
        }
        return heroes;
    }

    /// <summary>
    /// Puts this server's rank ("Rank"), promotion ("Promote") and ability levels (the hero's abilities in the data)
    /// into a reported hero, whatever the report claims: the record's value where it holds one; otherwise, for a key
    /// the report carries, no more than a newly hired hero starts with (rank 1, promotion 1, level 1 of the first
    /// ability, none of the others). These are only ever raised by the hero requests, which price them.
    /// </summary>
    private static void KeepServersSteps(string heroID, JsonObject entry, JsonObject? recorded, HeroRules heroRules)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal) { "Rank", "Promote" };
        foreach (var (key, _) in entry)
        {
            if (heroRules.Ability(heroID, key) is not null)
                keys.Add(key);
        }
        foreach (var (key, _) in recorded ?? [])
        {
            if (heroRules.Ability(heroID, key) is not null)
                keys.Add(key);
        }
        foreach (var key in keys)
        {
            if (recorded is not null && recorded.ContainsKey(key))
                entry[key] = recorded[key]?.DeepClone();
            else if (entry.ContainsKey(key) && PlayerRecord.WholeNumber(entry[key]) is { } claimed)
                entry[key] = (long)Math.Min(claimed, StartingStep(heroID, key));
            else
                entry.Remove(key);
        }
    }

    /// <summary>What a newly hired hero starts with of a rank, promotion or ability key.</summary>
    private static long StartingStep(string heroID, string key) =>
        key is "Rank" or "Promote" || key == heroID + "01" ? 1 : 0;

    /// <summary>
    /// Refuses a report whose block ("Heroes", "Modes", "Skills", "Statistics") is larger than the rules store, before
    /// anything of it is recorded; null when every block fits.
    /// </summary>
    private static ApiResult? OversizeBlock(JsonObject body, ProgressRules rules)
    {
        foreach (var key in ReportedBlocks)
        {
            if (body[key] is { } part && Encoding.UTF8.GetByteCount(part.ToJsonString()) > rules.MaxBlockBytes)
                return ApiResult.Refuse("STR_Error_BadRequest",
                    JsonValue.Create($"the block \"{key}\" is larger than {rules.MaxBlockBytes} bytes"));
        }
        return null;
    }

    /// <summary>The blocks a progress report may carry whole.</summary>
    public static readonly string[] ReportedBlocks = ["Heroes", "Modes", "Skills", "Statistics"];

    /// <summary>
    /// Pays each claimed first-clear bonus that this server knows, that the record's best stage has reached and that
    /// was not paid before: its gems to the record, the bonus marked received; the claimed stage numbers are not read.
    /// Returns the reward entries by bonus id.
    /// </summary>
    private static JsonObject GrantFirstClears(JsonObject record, JsonNode? claims, ProgressRules rules)
    {
        var rewards = new JsonObject();
        if (claims is not JsonObject claimed)
            return rewards;
        if (record[ReceivedBonuses] is not JsonObject received)
            record[ReceivedBonuses] = received = new JsonObject();
        double best = PlayerRecord.Number(record["MaxClearStage"]);
        foreach (var (id, _) in claimed)
        {
            if (!rules.StageFirstClearBonus.TryGetValue(id, out var bonus) || bonus.Stage > best || received.ContainsKey(id))
                continue;
            received[id] = "True";
            record["Gem"] = PlayerRecord.Number(record["Gem"]) + bonus.Gem;
            rewards[id] = new JsonObject { ["Type"] = "Coin", ["RewardDetail"] = "Gem", ["Value"] = bonus.Gem };
        }
        return rewards;
    }
}
