using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;

namespace Glenspire.DevServer.Rules;

public sealed partial class RaidRules
{
    /// <summary>
    /// The player's raid keys recharged at <paramref name="now"/> (the client's rule): a cap of global
    /// "ClanRaidKeyMax"; a missing or future charge start becomes now; at the cap no time is banked; below it one
    /// key per "ClanRaidKeyChargeTime" seconds passed, the unfinished part of a period kept.
    /// </summary>
    public void ChargeKeys(JsonObject record, DateTimeOffset now)
    {
        var raid = Block(record);
        double max = Global("ClanRaidKeyMax"), keys = PlayerRecord.Number(record["ClanRaidKey"]);
        double at = KVDate.From(now);
        double last = raid["LastChargeTime"] is null ? at : PlayerRecord.Number(raid["LastChargeTime"]);
        if (last > at)
            last = at;
        double period = Global("ClanRaidKeyChargeTime") / 86400.0;
        if (keys >= max || !(period > 0))
        {
            last = keys >= max ? at : last;
        }
        else
        {
            double n = Math.Min(Math.Max(0, Math.Floor((at - last) / period)), max - keys);
            keys += n;
            last = Math.Min(at, last + (n * period));
        }
        record["ClanRaidKey"] = keys;
        raid["LastChargeTime"] = last;
    }

    /// <summary>The gems of the next bought key: the step price on the first purchase of a day, else n steps up to the cap.</summary>
    public double KeyPrice(JsonObject record, DateTimeOffset now)
    {
        var raid = Block(record);
        double step = Global("ClanRaidKeyChargeCost");
        if (PlayerRecord.Number(raid["LastBuyKeyDate"]) != Today(now))
            return step;
        return Math.Min(Global("ClanRaidKeyChargeCostMax"), (PlayerRecord.Number(raid["BuyKeyCount"]) + 1) * step);
    }

    /// <summary>The KV date of the start of the day of <paramref name="now"/>.</summary>
    public static double Today(DateTimeOffset now) => Math.Floor(KVDate.From(now));

    /// <summary>The player's raid block, made when missing.</summary>
    public static JsonObject Block(JsonObject record)
    {
        if (record["ClanRaid"] is JsonObject raid)
            return raid;
        raid = new JsonObject();
        record["ClanRaid"] = raid;
        return raid;
    }

    /// <summary>
    /// A run's tactic timeline (the client's draw): the clan's tactics ordered by their row's "RequireTactic" (none
    /// first), each of level above 0 whose prerequisite was drawn passes when a draw 0..99 is not above its rate
    /// ("RateBase" + level × "RateAdd", at most 100); a "Conditional" one gets "Time" 0, any other a time of its row's
    /// "MinTime".."MaxTime"; the book tactic also names one "Buff" tactic ("RandomTactic").
    /// </summary>
    public JsonObject DrawTimeline(JsonObject? clanTactics, Random random)
    {
        var drawn = new JsonObject();
        var entries = (clanTactics ?? []).Select((e, i) => (e.Key, Level: PlayerRecord.Number((e.Value as JsonObject)?["Level"]), Order: i))
            .OrderBy(e => Text(TacticRow(e.Key)?["RequireTactic"]), StringComparer.Ordinal).ThenBy(e => e.Order).ToList();
        foreach (var (id, level, _) in entries)
        {
            if (!(level > 0) || TacticRow(id) is not { } row)
                continue;
            string require = Text(row["RequireTactic"]);
            if (require.Length > 0 && drawn[require] is null)
                continue;
            double rate = Math.Min(100, PlayerRecord.Number(row["RateBase"]) + (level * PlayerRecord.Number(row["RateAdd"])));
            if (rate < random.Next(0, 100))
                continue;
            if (Text(row["Type"]) == "Conditional")
            {
                drawn[id] = new JsonObject { ["Time"] = 0 };
                continue;
            }
            int min = (int)PlayerRecord.Number(row["MinTime"]);
            int max = Math.Max(min, (int)PlayerRecord.Number(row["MaxTime"]));
            var entry = new JsonObject { ["Time"] = random.Next(min, max + 1) };
            if (id == "TacticalBook")
            {
                var buffs = _tactics.Where(t => Text((t.Value as JsonObject)?["Type"]) == "Buff").Select(t => (t.Key, Draw: random.Next(0, 100))).ToList();
                if (buffs.Count > 0)
                    entry["RandomTactic"] = buffs.OrderBy(b => b.Draw).First().Key;
            }
            drawn[id] = entry;
        }
        return drawn;
    }

    /// <summary>The ids whose damage a run may report besides its heroes': each drawn tactic and the ally it sets up.</summary>
    public JsonArray OtherSources(JsonObject timeline)
    {
        var ids = new JsonArray();
        foreach (var (id, _) in timeline)
        {
            ids.Add(id);
            if (Text(TacticRow(id)?["Ally"]) is { Length: > 0 } ally)
                ids.Add(ally);
        }
        return ids;
    }

    /// <summary>The drops a run may give: each "RaidDrops" row with a count drawn in 1..its "DropCount" (rows without one give none).</summary>
    public JsonObject DrawDrops(Random random)
    {
        var drops = new JsonObject();
        foreach (var (id, node) in _drops)
        {
            int most = (int)PlayerRecord.Number((node as JsonObject)?["DropCount"]);
            if (most > 0)
                drops[id] = random.Next(1, most + 1);
        }
        return drops;
    }

    /// <summary>
    /// The artifact a kill of the boss at <paramref name="level"/> wins in the season running at <paramref name="now"/>:
    /// the season's clear-reward space (of four, in turn), row ((level − 1) modulo "ClanRaidMaxClearReawrdLevel") + 1.
    /// </summary>
    public string ClearArtifact(int level, DateTimeOffset now)
    {
        string space = "ClanRaidClearReward" + Clock.QuestSeason(now)["ClanQuest".Length..];
        double rows = Global("ClanRaidMaxClearReawrdLevel") is var r && r >= 1 ? r : 1;
        int row = (int)((Math.Max(level, 1) - 1) % rows) + 1;
        return Text((_data[space] as JsonObject)?[row.ToString(CultureInfo.InvariantCulture)]?["RewardDetail"]);
    }

    /// <summary>
    /// The clan's artifact after a kill: its experience grows by global "ClanRaidClearArtifactExp"; each
    /// "ArtifactRequire" of its level reached raises it one level, up to the artifact's "MaxLevel".
    /// </summary>
    public JsonObject GrantArtifact(JsonObject clan, string artifact)
    {
        var owned = clan["Artifacts"] as JsonObject ?? (JsonObject)(clan["Artifacts"] = new JsonObject());
        var entry = owned[artifact] as JsonObject ?? (JsonObject)(owned[artifact] = new JsonObject { ["Level"] = 0, ["Exp"] = 0 });
        double level = PlayerRecord.Number(entry["Level"]), exp = PlayerRecord.Number(entry["Exp"]) + Global("ClanRaidClearArtifactExp");
        double maxLevel = PlayerRecord.Number((_data["Artifacts"] as JsonObject)?[artifact]?["MaxLevel"]);
        var require = _data["ArtifactRequire"] as JsonObject ?? [];
        while (level < maxLevel)
        {
            double need = PlayerRecord.Number(require[level.ToString(CultureInfo.InvariantCulture)]);
            if (!(need > 0) || exp < need)
                break;
            exp -= need;
            level++;
        }
        entry["Level"] = level;
        entry["Exp"] = exp;
        return (JsonObject)entry.DeepClone();
    }

    private static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : "";
}
