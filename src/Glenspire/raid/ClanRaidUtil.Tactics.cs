using Glenspire.Engine.Platform;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Raid;

public static partial class ClanRaidUtil
{
    /// <summary>
    /// Draws a tactic timeline from the clan's tactics {id: {"Level"}} with a fresh source seeded from the clock
    /// (not the raid's shared source); see <see cref="MakeClanTactics(KVEntity, int, int, IRandomSource)"/>.
    /// </summary>
    public static KVEntity MakeClanTactics(KVEntity tactics, int tacticLevelBonus, int tacticalBookLevel) =>
        MakeClanTactics(tactics, tacticLevelBonus, tacticalBookLevel, new SeededRandom((int)KVSystem.Now.Ticks));

    /// <summary>
    /// Draws a tactic timeline {id: {"Time", "RandomTactic"}}: "TacticalBook"."Level" = the book's level is written
    /// into the input; the entries are visited in the order of their "RaidTactics" row's "RequireTactic" (none first);
    /// an entry of level 0, or whose prerequisite is not drawn yet, is skipped; one passes when its rate min(100,
    /// "RateBase" + level × "RateAdd") (level with the bonus) is not below a draw in 0..99. A "Conditional" tactic
    /// gets "Time" 0, any other a uniform slot in "MinTime".."MaxTime"; the book also gets "RandomTactic", the "Buff"
    /// row with the smallest draw in 0..99 (none without such a row).
    /// </summary>
    public static KVEntity MakeClanTactics(KVEntity tactics, int tacticLevelBonus, int tacticalBookLevel, IRandomSource random)
    {
        tactics["TacticalBook"]["Level"] = tacticalBookLevel;
        var result = KVEntity.Empty;
        var ordered = tactics.Where(t => !t.IsValue)
            .Select(t => (Entry: t, Row: KVSystem.GetEntity("RaidTactics", t.ID ?? "")))
            .OrderBy(t => t.Row["RequireTactic"], Comparer<KVEntity>.Create((a, b) => a.CompareTo(b)))
            .ToList();
        foreach (var (entry, source) in ordered)
        {
            string id = entry.ID ?? "";
            if (entry["Level"].GetDouble() == 0)
                continue;
            var require = source["RequireTactic"].ToString();
            if (require.Length > 0 && !result.IsExistChild(require))
                continue;
            var row = source.Clone();
            double level = entry["Level"].GetDouble() + tacticLevelBonus;
            double rate = Math.Min(100, row["RateBase"].GetDouble() + (level * row["RateAdd"].GetDouble()));
            if (rate < random.Range(0, 100))
                continue;
            if (row["Type"].ToString() == "Conditional")
            {
                result[id]["Time"] = 0;
                continue;
            }
            result[id]["Time"] = random.Range(row["MinTime"].GetInt(), row["MaxTime"].GetInt() + 1);
            if (id == "TacticalBook" && DrawBookTactic(random) is { } book)
                result[id]["RandomTactic"] = book;
        }
        return result;
    }

    private static string? DrawBookTactic(IRandomSource random)
    {
        string? best = null;
        int lowest = int.MaxValue;
        foreach (var row in KVSystem.GetEntities("RaidTactics"))
        {
            if (row.IsValue || row["Type"].ToString() != "Buff")
                continue;
            int draw = random.Range(0, 100);
            if (draw < lowest)
            {
                lowest = draw;
                best = row.ID;
            }
        }
        return best;
    }
}
