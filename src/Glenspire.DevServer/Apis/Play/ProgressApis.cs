using System.Text;
using System.Text.Json;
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

    /// <summary>The record's time (a KV date) of the last progress report.</summary>
    public const string ReportTime = "ReportTime";

    /// <summary>The record's allowance of hero levels banked and not yet spent (see <see cref="ProgressRules.HeroLevelAllowance"/>).</summary>
    public const string BankedLevels = "HeroLevelAllowanceBanked";

    /// <summary>The record's item buffs by id, each with its "EndTime" (a KV date).</summary>
    public const string ItemBuffs = "ItemBuffs";

    /// <summary>The record's end of the doubling package (a KV date); before it a doubled prestige costs no gems.</summary>
    public const string DoublePackageEnd = "PrestigeDoublePackageEndTime";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add(Update, OnUpdate, OnUpdateAsync);
        table.Add(StageFirstClear, OnStageFirstClear);
        table.Add(Prestige, OnPrestige);
    }

    private static ApiResult BadBody(string what) => ApiResult.Fail(400, "STR_Error_BadRequest", JsonValue.Create(what));

    /// <summary>Records the report and pays the first-clear bonuses it claims that are due; the reply carries their grant.</summary>
    private static ApiResult OnUpdate(ApiCall call) =>
        CheckUpdate(call, out var body) ?? UpdateReply(PlayerRecord.Change(call, UpdateChange(call, body!)));

    /// <summary><see cref="OnUpdate"/>, awaiting its write.</summary>
    private static async Task<ApiResult> OnUpdateAsync(ApiCall call) =>
        CheckUpdate(call, out var body) ?? UpdateReply(await PlayerRecord.ChangeAsync(call, UpdateChange(call, body!)));

    /// <summary>The refusal of a progress report before anything of it is recorded, or null (and its body) when it is taken.</summary>
    private static ApiResult? CheckUpdate(ApiCall call, out JsonObject? body)
    {
        body = call.Data as JsonObject;
        if (body is null)
            return BadBody("the progress report must be an object");
        return TooOften(call) ?? OversizeBlock(body, call.Server.Options.Progress);
    }

    private static Func<JsonObject, JsonObject> UpdateChange(ApiCall call, JsonObject body) => record =>
    {
        RecordProgress(record, body, call.Server.Options, KVDate.From(call.Now));
        AwakenApis.StoreLocks(record, body["AwakenAbilLocks"]);
        return GrantFirstClears(record, body[ReceivedBonuses], call.Server.Options.Progress);
    };

    private static ApiResult UpdateReply(JsonObject rewards)
    {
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
    /// A prestige: the reported clear stage is recorded first; a run whose clear stage is below the prestige stage is refused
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
        if ((TooOften(call) ?? OversizeBlock(body, rules)) is { } refused)
            return refused;
        var nowDate = KVDate.From(call.Now);
        return ClanPoints.WithSync(call, call.Store.ChangeClan(call.Account!.Id, call.Now, GameApis.NewRecord, (record, clans) =>
        {
            RecordProgress(record, body, call.Server.Options, nowDate);
            int clear = (int)PlayerRecord.Number(record["ClearStage"]);
            // The run itself must have reached the stage: a new run with nothing played is no prestige.
            if (clear < rules.PrestigeStage)
                return ApiResult.Refuse("STR_Error_PrestigeStage", new JsonObject { ["PrestigeStage"] = rules.PrestigeStage, ["ClearStage"] = clear });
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
    /// Records the progress a client reports, each value bounded by the rules and the server's clock: the clear stage
    /// (a whole number from 0, held below the last stage; it rises only within the allowance the record banks, refilled
    /// by play, or after time away as far as the offline reward reaches; it never goes back within a run), the best
    /// stage following it, the run's gold (finite, from 0), the mimic scroll fragments (see <see cref="RecordFragments"/>;
    /// the scrolls themselves are this server's and a report's are not read), the hired heroes
    /// (<see cref="BoundHeroes"/>), line-ups, skills and the statistics (<see cref="ReportedStatistics"/>). A value of
    /// the wrong kind is left out.
    /// </summary>
    private static void RecordProgress(JsonObject record, JsonObject body, Hosting.DevServerOptions options, double now)
    {
        var rules = options.Progress;
        double reportMinutes = record[ReportTime] is { } lastReport ? (now - PlayerRecord.Number(lastReport)) * 24 * 60 : double.NaN;
        double clearBefore = Math.Floor(PlayerRecord.Number(record["ClearStage"]));
        if (PlayerRecord.WholeNumber(body["ClearStage"]) is { } reported)
        {
            double recorded = clearBefore;
            double minutes = record[ProgressTime] is { } last ? (now - PlayerRecord.Number(last)) * 24 * 60 : 0;
            double? banked = record[BankedStages] is JsonValue ? PlayerRecord.Number(record[BankedStages]) : null;
            double available = rules.Allowance(banked, minutes, recorded);
            double from = rules.OfflineReach(recorded, PlayerRecord.Number(record["MaxClearStage"]), () => HighestHeroLevel(record), minutes)
                ?? recorded;
            // Day numbers carry the time to about a millisecond: a stage earned to within that is earned.
            double clear = Math.Max(recorded, Math.Min(Math.Min(reported, from + Math.Floor(available + 1e-4)), rules.MaxStage - 1));
            record["ClearStage"] = (long)clear;
            record["MaxClearStage"] = (long)Math.Max(Math.Floor(PlayerRecord.Number(record["MaxClearStage"])), clear);
            record[BankedStages] = Math.Clamp(available - Math.Max(0, clear - from), 0, rules.StageAllowance);
            record[ProgressTime] = now;
            LeagueRules.Track(record, clear, now);
        }
        double stagesRecorded = Math.Max(0, Math.Floor(PlayerRecord.Number(record["ClearStage"])) - clearBefore);
        foreach (var key in GoldKeys)
        {
            if (body[key] is JsonValue value && value.TryGetValue(out double amount) && double.IsFinite(amount) && amount >= 0)
                record[key] = amount;
        }
        RecordFragments(record, body["MimicScrollFragment"], rules, stagesRecorded);
        if (body["Heroes"] is JsonObject heroes)
        {
            double? bankedLevels = record[BankedLevels] is JsonValue ? PlayerRecord.Number(record[BankedLevels]) : null;
            double levels = rules.LevelAllowance(bankedLevels, double.IsNaN(reportMinutes) ? 0 : reportMinutes);
            record["Heroes"] = BoundHeroes(heroes, record["Heroes"] as JsonObject, rules, ref levels);
            record[BankedLevels] = levels;
        }
        foreach (var key in CopiedBlocks)
        {
            // A block reported as the record holds it, text for text, is left as it is.
            if (body[key] is JsonObject part && !SameText(part, record[key]))
                record[key] = part.DeepClone();
        }
        if (body["Statistics"] is JsonObject statistics)
        {
            var statisticRules = options.Statistics;
            double seconds = double.IsNaN(reportMinutes)
                ? statisticRules.FirstReportSeconds
                : Math.Clamp(reportMinutes * 60, 0, rules.PlayGapMinutes * 60);
            record["Statistics"] = ReportedStatistics.Bound(record, statistics, statisticRules, seconds, stagesRecorded);
        }
        record[ReportTime] = now;
    }

    private static readonly string[] GoldKeys = ["Gold", "SessionGold"];

    /// <summary>The blocks a report's own copy replaces whole.</summary>
    private static readonly string[] CopiedBlocks = ["Modes", "Skills"];

    /// <summary>Whether both nodes are still the parsed texts they were read from, and those texts are the same.</summary>
    private static bool SameText(JsonNode reported, JsonNode? recorded) =>
        recorded is not null && RecordCopy.ParsedText(reported) is { } a && RecordCopy.ParsedText(recorded) is { } b
        && System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(a).SequenceEqual(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(b));

    /// <summary>The highest level among the record's heroes (0 without any).</summary>
    private static double HighestHeroLevel(JsonObject record)
    {
        double highest = 0;
        foreach (var (_, hero) in record["Heroes"] as JsonObject ?? [])
            highest = Math.Max(highest, PlayerRecord.Number(hero?["Level"]));
        return highest;
    }

    /// <summary>
    /// The mimic scroll fragments a report shows, as this server grants them: the fragments gained since the record
    /// (a count below the record's means the game made a scroll and counted on from 0) are taken up to
    /// <see cref="ProgressRules.FragmentsPerStage"/> for each stage the report recorded (a fragment drops only on a
    /// stage being cleared); each full set of fragments makes a scroll, up to the most a player holds, where the
    /// fragments stay at 0. The scrolls are spent by the gold dungeon's entry.
    /// </summary>
    private static void RecordFragments(JsonObject record, JsonNode? reported, ProgressRules rules, double stagesRecorded)
    {
        if (PlayerRecord.WholeNumber(reported) is not { } count)
            return;
        double per = Math.Max(1, rules.MimicScrollFragmentCount);
        double scrolls = PlayerRecord.Number(record["MimicScroll"]);
        double held = Math.Clamp(Math.Floor(PlayerRecord.Number(record["MimicScrollFragment"])), 0, per - 1);
        count = Math.Min(count, per - 1);
        double gained = count >= held ? count - held : count + per - held;
        held += Math.Min(gained, rules.FragmentsPerStage * stagesRecorded);
        double made = Math.Max(0, Math.Min(Math.Floor(held / per), rules.MimicScrollMax - scrolls));
        scrolls += made;
        held -= made * per;
        record["MimicScroll"] = (long)scrolls;
        record["MimicScrollFragment"] = (long)(scrolls >= rules.MimicScrollMax ? 0 : Math.Min(held, per - 1));
    }

    /// <summary>
    /// The reported heroes as the record keeps them: only heroes the record has hired (level above 0; the starting
    /// heroes are hired from the first game) are taken, and of each only its "Level", a whole number of at most the
    /// data's cap that rises by no more than <paramref name="levels"/> allows, all heroes together (what is spent is
    /// taken from it); a level of the wrong kind keeps the level recorded before. A hero is hired only where a grant
    /// hires it. Everything else of a hero (rank, promotion and its scrolls, abilities, badges, awakening, exceed
    /// traits, runes) is this server's and changes only through the requests that price it, so the record's value
    /// stands whatever the report claims: a report made before such a request, and sent after it, takes nothing back.
    /// Of a rank, promotion or ability level the record does not hold yet, a hero keeps no more than a new hire starts
    /// with (see <see cref="StartingSteps"/>). A hero the report leaves out keeps its record.
    /// </summary>
    private static JsonObject BoundHeroes(JsonObject reported, JsonObject? recorded, ProgressRules rules, ref double levels)
    {
        // The block is written as text and read back in one parse, as it is stored: a hero's values are copied from
        // their parsed text rather than read into nodes, and the record's new block needs no parse of its own once written.
        var writer = RecordWriter.Start();
        var json = writer.Json;
        json.WriteStartObject();
        foreach (var property in Parsed(reported).EnumerateObject())
        {
            var id = property.Name;
            var before = recorded?[id] as JsonObject;
            var beforeText = before is null ? null : RecordCopy.ParsedText(before);
            JsonElement? beforeLevel = beforeText is { } text ? (text.TryGetProperty(LevelName, out var found) ? found : null)
                : before?[LevelKey] is { } node ? Parsed(node) : null;
            double recordedLevel = beforeLevel is { } level ? PlayerRecord.Number(level) : 0;
            bool starting = HeroApis.StartingHeroes.Contains(id) && beforeLevel is not { ValueKind: not JsonValueKind.Null };
            if (property.Value.ValueKind != JsonValueKind.Object || (recordedLevel <= 0 && !starting))
                continue;
            var hero = property.Value;
            double from = Math.Max(1, recordedLevel);
            long next;
            if (hero.TryGetProperty(LevelName, out var reportedLevel) && PlayerRecord.WholeNumber(reportedLevel) is { } claimed)
            {
                next = (long)Math.Max(1, Math.Min(Math.Min(claimed, rules.MaxHeroLevel), from + Math.Floor(levels)));
                levels -= Math.Max(0, next - from);
            }
            else
                next = (long)Math.Min(from, rules.MaxHeroLevel);
            // The record's entry goes over into the new block: it no longer stands among the heroes left out.
            if (before is not null)
                recorded!.Remove(id);
            json.WritePropertyName(id);
            WriteHero(json, before, beforeText, StartingSteps(id, hero), next);
        }
        // The heroes the report left out (or did not take) keep their record, behind the reported ones.
        foreach (var (id, node) in recorded ?? [])
        {
            if (node is JsonObject kept)
            {
                json.WritePropertyName(id);
                kept.WriteTo(json);
            }
        }
        json.WriteEndObject();
        json.Flush();
        var reader = new Utf8JsonReader(writer.Written);
        var heroes = JsonObject.Create(JsonElement.ParseValue(ref reader))!;
        writer.Clear();
        return heroes;
    }

    private const string LevelKey = "Level";

    /// <summary><see cref="LevelKey"/> in UTF-8, which parsed texts are searched and matched by without transcoding it.</summary>
    private static ReadOnlySpan<byte> LevelName => "Level"u8;

    /// <summary>A node's parsed text, or (for a node made or read into since) its text parsed anew.</summary>
    private static JsonElement Parsed(JsonNode node)
    {
        if (RecordCopy.ParsedText(node) is { } text)
            return text;
        using var document = JsonDocument.Parse(node.ToJsonString());
        return document.RootElement.Clone();
    }

    /// <summary>
    /// A hero's entry as a report leaves it: the record's keys in their order (its level in place), then the steps
    /// claimed that the record does not hold yet, then the level if the record held none.
    /// </summary>
    private static void WriteHero(Utf8JsonWriter json, JsonObject? before, JsonElement? beforeText, JsonObject? steps, long level)
    {
        json.WriteStartObject();
        bool levelWritten = false;
        if (beforeText is { } text)
        {
            foreach (var property in text.EnumerateObject())
            {
                if (!property.NameEquals(LevelName))
                    property.WriteTo(json);
                else if (!levelWritten)
                {
                    json.WriteNumber(LevelName, level);
                    levelWritten = true;
                }
            }
        }
        else if (before is not null)
        {
            foreach (var (key, value) in before)
            {
                json.WritePropertyName(key);
                if (key == LevelKey)
                {
                    json.WriteNumberValue(level);
                    levelWritten = true;
                }
                else if (value is null)
                    json.WriteNullValue();
                else
                    value.WriteTo(json);
            }
        }
        foreach (var (key, step) in steps ?? [])
        {
            bool held = beforeText is { } known ? known.TryGetProperty(key, out _) : before?.ContainsKey(key) == true;
            if (held)
                continue;
            // A step of the level's own key holds the level's place: the level is set over it.
            if (key == LevelKey)
            {
                json.WriteNumber(LevelName, level);
                levelWritten = true;
            }
            else
            {
                json.WritePropertyName(key);
                step!.WriteTo(json);
            }
        }
        if (!levelWritten)
            json.WriteNumber(LevelName, level);
        json.WriteEndObject();
    }

    /// <summary>
    /// What a report may give a hero of the steps it claims: only its rank ("Rank"), promotion ("Promote") and ability levels
    /// (the hero's abilities in the data), each a whole number held to what a new hire starts with (rank 1, promotion
    /// 1, level 1 of the first ability, none of the others); these are only ever raised by the hero requests, which
    /// price them. Null when the report claims none of them.
    /// </summary>
    private static JsonObject? StartingSteps(string heroID, JsonElement reported)
    {
        JsonObject? entry = null;
        foreach (var property in reported.EnumerateObject())
        {
            var key = property.Name;
            if ((key is "Rank" or "Promote" || HeroApis.Rules.Ability(heroID, key) is not null)
                && PlayerRecord.WholeNumber(property.Value) is { } claimed)
                (entry ??= [])[key] = (long)Math.Min(claimed, StartingStep(heroID, key));
        }
        return entry;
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
            if (body[key] is { } part && !RecordWriter.Fits(part, rules.MaxBlockBytes))
                return ApiResult.Refuse("STR_Error_BadRequest",
                    JsonValue.Create($"the block \"{key}\" is larger than {rules.MaxBlockBytes} bytes"));
        }
        return null;
    }

    /// <summary>Refuses a report beyond the account's reports a minute (before anything of it is read); null otherwise.</summary>
    private static ApiResult? TooOften(ApiCall call)
    {
        if (call.Server.Reports is not { } limiter || limiter.TryTake(call.Account!.Id, out int retryAfter))
            return null;
        return ApiResult.Refuse("STR_Error_TooManyRequests", new JsonObject { ["RetryAfter"] = retryAfter });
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
