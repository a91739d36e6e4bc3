using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;

namespace Glenspire.Clan;

/// <summary>The clan rules the stage and prestige screens ask: the weekly season's play part and the clan points of a stage.</summary>
public static class ClanUtil
{
    /// <summary>
    /// Whether the weekly clan season is in its play part: (days from global "ClanRaidInitTime" to today's start) mod
    /// global "ClanSeasonTotalTime" &lt; global "ClanSeasonPlayTime"; minutes instead of days while global
    /// "ClanSeasonTest" is "true". A season length of 0 or less has no play part.
    /// </summary>
    public static bool CanDropClanCoin()
    {
        double total = KVSystem.GetGV("ClanSeasonTotalTime").GetDouble();
        if (!(total > 0))
            return false;
        var now = KVSystem.Now;
        var init = KVDateTimeUtil.ToDateTime(KVSystem.GetGV("ClanRaidInitTime"));
        bool test = KVSystem.GetGV("ClanSeasonTest").ToString() == "true";
        double elapsed = test ? Math.Floor((now - init).TotalMinutes) : Math.Floor((KVDateTimeUtil.ToDayStart(now) - init).TotalDays);
        double part = elapsed % total;
        if (part < 0)
            part += total;
        return part < KVSystem.GetGV("ClanSeasonPlayTime").GetDouble();
    }

    /// <summary>
    /// The end of the current weekly season's calculation window as a KV date: the season's start (today's start less
    /// the days since global "ClanRaidInitTime" modulo global "ClanSeasonTotalTime") + global "ClanSeasonPlayTime"
    /// days + global "ClanSeasonCalcTime" minutes. A season length of 0 or less counts from today's start.
    /// </summary>
    public static KVEntity GetWeeklyClanPointCalculateEndTime()
    {
        var today = KVDateTimeUtil.ToDayStart(KVSystem.Now);
        double total = KVSystem.GetGV("ClanSeasonTotalTime").GetDouble();
        var init = KVDateTimeUtil.ToDateTime(KVSystem.GetGV("ClanRaidInitTime"));
        double into = total > 0 ? Math.Floor((today - init).TotalDays) % total : 0;
        if (into < 0)
            into += total;
        var end = today.AddDays(-into + KVSystem.GetGV("ClanSeasonPlayTime").GetDouble())
            .AddMinutes(KVSystem.GetGV("ClanSeasonCalcTime").GetDouble());
        KVEntity result = KVDateTimeUtil.ToKVDate(end);
        return result;
    }

    /// <summary>
    /// The clan points of a stage: the sum of "Point" over the rows of "ClanExp", in data order, up to the first row
    /// whose "RequireStage" exceeds the stage.
    /// </summary>
    public static double GetClanPointByStage(double stage)
    {
        double points = 0;
        foreach (var row in KVSystem.GetEntities("ClanExp"))
        {
            if (row.IsValue)
                continue;
            if (row["RequireStage"].GetDouble() > stage)
                break;
            points += row["Point"].GetDouble();
        }
        return points;
    }
}
