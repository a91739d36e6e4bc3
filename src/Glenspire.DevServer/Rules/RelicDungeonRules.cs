using System.Globalization;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's rules of the relic dungeon, read once from the game's data files: the season clock of the globals
/// "RelicDungeonInitTime" (a KV date), "RelicSeasonTotalTime" and "RelicSeasonPlayTime" (days, or minutes when
/// "RelicSeasonTest" is "true"; days count from the start of the UTC day), the stage time limit
/// "RelicDungeonLimitTime", the milestone rows "RelicDungeonRewards" and each season's buffs ("RelicSeasonBuff001" to
/// "004" over "RelicSeasonBuffs"). The same clock as the game's: season k (from 0) has ranking id k + 1 and theme
/// (k mod 4) + 1.
/// </summary>
public sealed class RelicDungeonRules
{
    private readonly JsonObject _data;

    private RelicDungeonRules(JsonObject data) => _data = data;

    /// <summary>The rules of the data folder found from the program's folder.</summary>
    public static RelicDungeonRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder (<see cref="GameDataFolder.Merge"/>).</summary>
    public static RelicDungeonRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    /// <summary>The rules of data spaces given as one JSON object (a test's).</summary>
    public static RelicDungeonRules FromJson(JsonObject data) => new(data);

    /// <summary>The running season at a moment.</summary>
    /// <param name="RankingID">The season's ranking id (0 or less before the first season).</param>
    /// <param name="Start">The season's start.</param>
    /// <param name="End">The next season's start.</param>
    /// <param name="Open">Whether the play window is open.</param>
    public readonly record struct Season(int RankingID, DateTime Start, DateTime End, bool Open);

    /// <summary>A global value; 0 when the data lacks it or it is not a finite number.</summary>
    public double Global(string id) => Number(_data["GlobalVariable"]?[id]);

    /// <summary>The seconds one stage may last.</summary>
    public double StageTimeLimit => Math.Max(0, Global("RelicDungeonLimitTime"));

    /// <summary>
    /// The season at <paramref name="now"/>. Without a positive season length there is no season: ranking id 0, closed,
    /// its end a day on (so a client asks again later, not at once).
    /// </summary>
    public Season SeasonAt(DateTimeOffset now)
    {
        bool test = _data["GlobalVariable"]?["RelicSeasonTest"]?.ToString() == "true";
        double total = Global("RelicSeasonTotalTime");
        var utc = now.UtcDateTime;
        if (!(total > 0))
            return new Season(0, utc, utc.AddDays(1), false);
        var init = DateTime.FromOADate(Global("RelicDungeonInitTime"));
        var baseTime = test ? utc.AddTicks(-(utc.Ticks % TimeSpan.TicksPerMinute)) : utc.Date;
        double elapsed = test ? (baseTime - init).TotalMinutes : (baseTime - init).TotalDays;
        double k = Math.Floor(elapsed / total);
        DateTime Add(DateTime t, double units) => test ? t.AddMinutes(units) : t.AddDays(units);
        var start = Add(baseTime, -Math.Truncate(elapsed - k * total));
        int id = (int)Math.Clamp(k + 1, int.MinValue, int.MaxValue);
        bool open = id >= 1 && utc < Add(start, Global("RelicSeasonPlayTime"));
        return new Season(id, start, Add(start, total), open);
    }

    /// <summary>The theme number of a ranking id, "001" to "004".</summary>
    public static string Theme(int rankingID) => (((rankingID - 1) % 4 + 4) % 4 + 1).ToString("000", CultureInfo.InvariantCulture);

    /// <summary>The milestone row of an id, or null.</summary>
    public JsonObject? Milestone(string id) => _data["RelicDungeonRewards"]?[id] as JsonObject;

    /// <summary>The buffs of a season: each row of its "RelicSeasonBuff" space as the "RelicSeasonBuffs" row it names.</summary>
    public JsonObject SeasonBuffs(int rankingID)
    {
        var buffs = new JsonObject();
        if (_data["RelicSeasonBuff" + Theme(rankingID)] is not JsonObject rows)
            return buffs;
        foreach (var (id, row) in rows)
        {
            if (_data["RelicSeasonBuffs"]?[row?["SeasonBuff"]?.ToString() ?? ""] is JsonObject buff)
                buffs[id] = buff.DeepClone();
        }
        return buffs;
    }

    private static double Number(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out double number) && double.IsFinite(number) ? number : 0;
}
