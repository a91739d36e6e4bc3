using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;

namespace Glenspire.Dungeons.Rules;

/// <summary>
/// The relic dungeon's season clock and stage information, all derived from global "RelicDungeonInitTime" and the
/// game's clock (<see cref="KVSystem.Now"/>, read afresh on every call); nothing is stored. A season lasts
/// "RelicSeasonTotalTime" days and the dungeon is open for its first "RelicSeasonPlayTime" days; with
/// "RelicSeasonTest" "true" both are minutes and the clock is read to the minute. Four themes and buff sets
/// ("001" to "004") take turns while the ranking season id counts on. Before the first season (a negative season
/// number) the dungeon is closed.
/// </summary>
public static class RelicDungeonUtil
{
    /// <summary>The prefix of the theme spaces ("RelicTheme001").</summary>
    public const string ThemePrefix = "RelicTheme";

    /// <summary>The prefix of the season buff spaces ("RelicSeasonBuff001").</summary>
    public const string SeasonBuffPrefix = "RelicSeasonBuff";

    /// <summary>The season's theme and buff id, "001" to "004".</summary>
    public static string GetRelicSeason() => SeasonText(Read().Season);

    /// <summary>The previous season's id (the season number of t − T).</summary>
    public static string GetPreviousRelicSeason()
    {
        var clock = Read();
        return SeasonText(Math.Floor((clock.Elapsed - clock.Total) / clock.Total));
    }

    /// <summary>"RelicTheme" + the season id: the data space of the season's stage rows.</summary>
    public static string GetRelicThemeID() => ThemePrefix + GetRelicSeason();

    /// <summary>"RelicSeasonBuff" + the season id: the data space of the season's buffs.</summary>
    public static string GetRelicSeasonBuffID() => SeasonBuffPrefix + GetRelicSeason();

    /// <summary>"RelicSeasonBuff" + the previous season's id.</summary>
    public static string GetPreviousRelicSeasonBuffID() => SeasonBuffPrefix + GetPreviousRelicSeason();

    /// <summary>The ranking season: the season number + 1, 1 in the first season, never wrapping.</summary>
    public static int GetRelicDungeonRankingID() => (int)Math.Clamp(Read().Season + 1, int.MinValue, int.MaxValue);

    /// <summary>An entity holding the KV date of the next season's start (this season's start + T).</summary>
    public static KVEntity GetRelicSeasonNextInitTime()
    {
        var clock = Read();
        return KVDateTimeUtil.ToKVDate(clock.Add(clock.SeasonStart, clock.Total));
    }

    /// <summary>An entity holding the KV date of <paramref name="initTime"/> − T: the start of the season ending then.</summary>
    public static KVEntity GetRelicSeasonStartTime(KVEntity initTime)
    {
        var clock = Read();
        return KVDateTimeUtil.ToKVDate(clock.Add(KVDateTimeUtil.ToDateTime(initTime), -clock.Total));
    }

    /// <summary>
    /// Whether the dungeon is open now: before this season's start + "RelicSeasonPlayTime", and never before the first
    /// season began (a negative season number has no theme or buff data).
    /// </summary>
    public static bool CanPlayRelicDungeon()
    {
        var clock = Read();
        if (clock.Season < 0 || double.IsNaN(clock.Season) || double.IsInfinity(clock.Season))
            return false;
        double play = KVSystem.GetGV("RelicSeasonPlayTime").GetDouble();
        return KVDateTimeUtil.ToKVDate(KVSystem.Now) < KVDateTimeUtil.ToKVDate(clock.Add(clock.SeasonStart, play));
    }

    /// <summary>
    /// The information of relic stage <paramref name="stage"/>: a copy of the season theme's row "RelicDungeon" + k,
    /// k = ((stage − 1) rem count) + 1, with "Name", "Stage", "RequireStage" (stage − 1), "Level", the boss's icon and
    /// "MonsterBoss", the "Monsters" entries and the "MonsterList" (a monster above 500 "HPBase" is a "Boss", "Order"
    /// its "HPBase"). A theme space without rows gives an empty entity and a log line.
    /// </summary>
    public static KVEntity MakeRelicDungeonInfo(int stage, int level)
    {
        string themeID = GetRelicThemeID();
        int count = KVSystem.GetEntities(themeID).Count();
        if (count == 0)
        {
            DungeonRules.WarnOnce(themeID, "No \"{0}\" rows: no relic stage information for stage {1}", themeID, stage);
            return KVEntity.Empty;
        }
        int k = Remainder(stage - 1, count) + 1;
        var info = KVSystem.GetEntity(themeID, "RelicDungeon" + DungeonRules.Id(k)).Clone();
        info["Name"] = stage;
        info["Stage"] = stage;
        info["RequireStage"] = stage - 1;
        info["Level"] = level;
        var boss = KVSystem.GetEntity("Monsters", info["BossMonster"].ToString());
        info["Icon"] = boss["Icon"];
        CopyLook(info["MonsterBoss"], boss);
        AddToList(info, info["BossMonster"].ToString(), boss);
        for (int i = 1; info["Monster" + DungeonRules.Id(i)]; i++)
        {
            string id = info["Monster" + DungeonRules.Id(i)].ToString();
            var monster = KVSystem.GetEntity("Monsters", id);
            CopyLook(info["Monsters"][DungeonRules.Id(i)], monster);
            AddToList(info, id, monster);
        }
        return info;
    }

    /// <summary>
    /// The remainder of the entity arithmetic: both operands cut toward zero, the sign of the dividend; a divisor 0
    /// gives the dividend and −1 gives 0.
    /// </summary>
    public static int Remainder(double dividend, double divisor) => ((KVEntity)dividend % (KVEntity)divisor).GetInt();

    private static string SeasonText(double season)
    {
        int id = Remainder(season, 4) + 1;
        return id.ToString("000.##", CultureInfo.InvariantCulture);
    }

    private static void CopyLook(KVEntity target, KVEntity monster)
    {
        target["Name"] = monster["Name"];
        target["Icon"] = monster["Icon"];
        target["DefenseType"] = monster["DefenseType"];
    }

    private static void AddToList(KVEntity info, string id, KVEntity monster)
    {
        if (id.Length == 0)
            return;
        var entry = info["MonsterList"][id];
        CopyLook(entry, monster);
        entry["Boss"] = monster["HPBase"].GetDouble() > 500;
        entry["Order"] = monster["HPBase"];
    }

    private static Clock Read()
    {
        bool test = KVSystem.GetGV("RelicSeasonTest").ToString() == "true";
        var now = KVSystem.Now;
        var init = KVDateTimeUtil.ToDateTime(KVSystem.GetGV("RelicDungeonInitTime"));
        var baseTime = test ? now.AddSeconds(-now.Second) : KVDateTimeUtil.ToDayStart(now);
        double elapsed = test ? (baseTime - init).TotalMinutes : (baseTime - init).TotalDays;
        double total = KVSystem.GetGV("RelicSeasonTotalTime").GetDouble();
        if (!(total > 0))
            DungeonRules.WarnOnce("RelicSeasonTotalTime", "\"RelicSeasonTotalTime\" {0} is not positive: the relic seasons do not turn", total);
        double season = Math.Floor(elapsed / total);
        var start = test ? baseTime.AddMinutes(Remainder(-elapsed, total)) : baseTime.AddDays(Remainder(-elapsed, total));
        return new Clock(test, elapsed, total, season, start);
    }

    private readonly record struct Clock(bool Test, double Elapsed, double Total, double Season, DateTime SeasonStart)
    {
        public DateTime Add(DateTime time, double units) => Test ? time.AddMinutes(units) : time.AddDays(units);
    }
}
