using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;

namespace Glenspire.Raid;

/// <summary>
/// The clan season clock as far as the raid needs it, read from the global values "ClanRaidInitTime" (the first
/// season's start, a KV date), "ClanSeasonTotalTime" (a season's length) and "ClanSeasonPlayTime" (its play part),
/// in days, or in minutes while "ClanSeasonTest" is "true". It stands in for the clan's own season rules until the
/// clan folder has them; those may take these operations over one by one, and the raid reads the clock only through
/// <see cref="ClanRaidUtil"/>. All times are from <see cref="KVSystem.Now"/>. A season length of 0 or less (a
/// broken data row) counts as one season that started now.
/// </summary>
public static class RaidSeasonClock
{
    /// <summary>Whether the season lengths are minutes (global "ClanSeasonTest" is "true") rather than days.</summary>
    public static bool InMinutes => KVSystem.GetGV("ClanSeasonTest").ToString() == "true";

    /// <summary>
    /// The start of the current season. Minutes: the instant is now less its whole seconds, and the start lies
    /// trunc(minutes since the first season) mod the season length minutes before it. Days: the start lies
    /// trunc(days from the first season to today's start) mod the season length days before today's start.
    /// </summary>
    public static DateTime SeasonStart()
    {
        var now = KVSystem.Now;
        var init = KVDateTimeUtil.ToDateTime(KVSystem.GetGV("ClanRaidInitTime"));
        long total = (long)KVSystem.GetGV("ClanSeasonTotalTime").GetDouble();
        if (InMinutes)
        {
            var instant = now.AddSeconds(-now.Second);
            return instant.AddMinutes(Remainder(-(instant - init).TotalMinutes, total));
        }
        var today = KVDateTimeUtil.ToDayStart(now);
        return today.AddDays(Remainder(-(today - init).TotalDays, total));
    }

    /// <summary>Adds season units (days, or minutes in test mode) to a time.</summary>
    public static DateTime AddUnits(DateTime time, double units) => InMinutes ? time.AddMinutes(units) : time.AddDays(units);

    /// <summary>
    /// The end of the current season's play part: its start plus "ClanSeasonPlayTime", one season later when that
    /// end has already passed.
    /// </summary>
    public static DateTime PlayEnd()
    {
        var start = SeasonStart();
        double play = KVSystem.GetGV("ClanSeasonPlayTime").GetDouble();
        var end = AddUnits(start, play);
        if (end <= KVSystem.Now)
            end = AddUnits(start, KVSystem.GetGV("ClanSeasonTotalTime").GetDouble() + play);
        return end;
    }

    /// <summary>The start of the next season: the current start plus one season length.</summary>
    public static DateTime NextSeasonStart() => AddUnits(SeasonStart(), KVSystem.GetGV("ClanSeasonTotalTime").GetDouble());

    /// <summary>
    /// The clear-reward space of the current season: "ClanRaidClearReward" followed by (floor(units since the first
    /// season / season length) mod 4) + 1 in three digits ("ClanRaidClearReward001" to "...004"), so the four spaces
    /// take turns season by season.
    /// </summary>
    public static string ClearRewardSpace()
    {
        var init = KVDateTimeUtil.ToDateTime(KVSystem.GetGV("ClanRaidInitTime"));
        var since = KVSystem.Now - init;
        double elapsed = InMinutes ? since.TotalMinutes : since.TotalDays;
        double total = KVSystem.GetGV("ClanSeasonTotalTime").GetDouble();
        long season = total > 0 ? (long)Math.Floor(elapsed / total) : 0;
        long turn = ((season % 4) + 4) % 4;
        return "ClanRaidClearReward" + (turn + 1).ToString("000.##", CultureInfo.InvariantCulture);
    }

    // trunc(value) mod total with the sign of the left side, as the entity remainder; 0 for a season length of 0 or less.
    private static double Remainder(double value, long total) => total > 0 ? (long)Math.Truncate(value) % total : 0;
}
