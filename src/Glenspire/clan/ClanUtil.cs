using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;

namespace Glenspire.Clan;

/// <summary>
/// The clan's stateless rules. This part is the weekly clan season clock, the one clock of every time-bound clan
/// feature (the coin box, the season dates, the season quests and buffs, the clan raid). Every call starts afresh from
/// <see cref="KVSystem.Now"/> (the game clock that follows the server) and the global values "ClanRaidInitTime" (the
/// first season's start), "ClanSeasonTotalTime" (T), "ClanSeasonPlayTime" (P), counted in days, or in minutes while
/// "ClanSeasonTest" is exactly "true", and "ClanSeasonCalcTime" (C, always minutes). Season values that cannot run a
/// clock are replaced by 7, 5 and 60 (<see cref="ClanSeasonValues"/>). Times come back as KV dates in new entities.
/// </summary>
public static partial class ClanUtil
{
    /// <summary>Whether the clock counts minutes: global "ClanSeasonTest" is exactly the text "true".</summary>
    public static bool IsTestMode => KVSystem.GetGV("ClanSeasonTest").ToString() == "true";

    /// <summary>
    /// The season is in its play part (clan coins and points can be earned, the raid can be played): the units from the
    /// first season to the reference point, remainder T, is below P. Before the first season this is true.
    /// </summary>
    public static bool CanDropClanCoin()
    {
        var now = KVSystem.Now;
        // Only this test drops just the milliseconds in test mode: its seconds stay.
        var reference = IsTestMode ? now.AddMilliseconds(-now.Millisecond) : KVDateTimeUtil.ToDayStart(now);
        var season = ClanSeasonValues.Read();
        return Rem(Elapsed(reference), season.Total) < season.Play;
    }

    /// <summary>The same as <see cref="GetWeeklyClanPointEndTime"/>: from then on the next coin box can be claimed.</summary>
    public static KVEntity GetNextRewardTime() => GetWeeklyClanPointEndTime();

    /// <summary>The start of the running season (before the first season: a start at or after the reference point).</summary>
    public static KVEntity GetWeeklyClanPointInitTime() => Date(SeasonStart());

    /// <summary>The start of the next season: the season start plus T.</summary>
    public static KVEntity GetWeeklyClanPointNextInitTime() => Date(AddUnits(SeasonStart(), ClanSeasonValues.Read().Total));

    /// <summary>The end of the running play part, or of the next season's play part once the running one is over.</summary>
    public static KVEntity GetWeeklyClanPointEndTime()
    {
        var season = ClanSeasonValues.Read();
        var start = SeasonStart();
        return Date(AddUnits(start, CanDropClanCoin() ? season.Play : season.Total + season.Play));
    }

    /// <summary>The end of the running season's calculation window: season start + P units + C minutes.</summary>
    public static KVEntity GetWeeklyClanPointCalculateEndTime()
    {
        var season = ClanSeasonValues.Read();
        return Date(AddUnits(SeasonStart(), season.Play).AddMinutes(season.Calc));
    }

    /// <summary>"ClanQuest" followed by the season number (1 to 4, three digits; 0 to -2 before the first season).</summary>
    public static KVEntity GetClanQuestSeason() => "ClanQuest" + SeasonNumber();

    /// <summary>"ClanRaidClearReward" followed by the season number, the raid's clear-reward space of the season.</summary>
    public static KVEntity GetClanRaidClearRewardSeason() => "ClanRaidClearReward" + SeasonNumber();

    /// <summary>The season buff space of the running season's quest season.</summary>
    public static string GetClanSeasonBuff() => GetClanSeasonBuff(GetClanQuestSeason().ToString());

    /// <summary>"ClanQuest001" to "ClanQuest003" give "ClanSeasonBuff001" to "...003"; every other text "ClanSeasonBuff004".</summary>
    public static string GetClanSeasonBuff(string questSeason) => questSeason switch
    {
        "ClanQuest001" => "ClanSeasonBuff001",
        "ClanQuest002" => "ClanSeasonBuff002",
        "ClanQuest003" => "ClanSeasonBuff003",
        _ => "ClanSeasonBuff004",
    };

    /// <summary>Midnight of the game clock's day, or in test mode the present minute (its fraction of a second stays).</summary>
    private static DateTime Reference()
    {
        var now = KVSystem.Now;
        return IsTestMode ? now.AddSeconds(-now.Second) : KVDateTimeUtil.ToDayStart(now);
    }

    // S = R + (-E rem T): for E >= 0 the start of the running season.
    private static DateTime SeasonStart()
    {
        var reference = Reference();
        return AddUnits(reference, Rem(-Elapsed(reference), ClanSeasonValues.Read().Total));
    }

    private static string SeasonNumber()
    {
        double turns = Math.Floor(Elapsed(Reference()) / ClanSeasonValues.Read().Total);
        double number = (turns % 4) + 1;
        return number.ToString("000.##", CultureInfo.InvariantCulture);
    }

    /// <summary>The clock units (real) from the first season's start to <paramref name="reference"/>.</summary>
    private static double Elapsed(DateTime reference)
    {
        var span = reference - KVDateTimeUtil.ToDateTime(KVSystem.GetGV("ClanRaidInitTime"));
        return IsTestMode ? span.TotalMinutes : span.TotalDays;
    }

    private static DateTime AddUnits(DateTime time, double units) => IsTestMode ? time.AddMinutes(units) : time.AddDays(units);

    // The entity remainder: both sides truncated toward zero, the sign following the dividend.
    private static long Rem(double value, long total) => (long)Math.Truncate(value) % total;

    private static KVEntity Date(DateTime time) => KVDateTimeUtil.ToKVDate(time);
}
