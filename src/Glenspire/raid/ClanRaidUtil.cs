using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;

namespace Glenspire.Raid;

/// <summary>Rules of the clan raid. This form has the boss's stacked HP bar; the raid's other rules come with the raid.</summary>
public static class ClanRaidUtil
{
    /// <summary>The stacked HP bar {"Count", "Color"} of a boss with that HP left and bars of that size (<see cref="MultiHPBar.Make"/>).</summary>
    public static KVEntity MakeMultiHPBar(double realHP, double maxHP) => MultiHPBar.Make(realHP, maxHP);

    /// <summary>
    /// The raid keys' recharge: player "ClanRaidKeyMax" = global "ClanRaidKeyMax" + boost "ClanRaidKeyMaxCountValue";
    /// floor(seconds since "ClanRaid"."LastChargeTime" / global "ClanRaidKeyChargeTime") keys are added up to the
    /// maximum and the last charge moves on by those periods (to now at the maximum, or when it lies ahead); true
    /// when anything changed.
    /// </summary>
    public static bool UpdateKeyChargeTime(KVEntity player)
    {
        var now = KVSystem.Now;
        double max = KVSystem.GetGV("ClanRaidKeyMax").GetDouble() + GlobalBuff.GetGlobalBoost("ClanRaidKeyMaxCountValue", player, null);
        var changed = player["ClanRaidKeyMax"].GetDouble() != max;
        player["ClanRaidKeyMax"] = max;
        var raid = player["ClanRaid"];
        var last = KVDateTimeUtil.ToDateTime(raid["LastChargeTime"]);
        double have = player["ClanRaidKey"].GetDouble();
        if (have >= max || last > now)
        {
            raid["LastChargeTime"] = KVDateTimeUtil.ToKVDate(now);
            return changed || last != now;
        }
        double period = KVSystem.GetGV("ClanRaidKeyChargeTime").GetDouble();
        if (!(period > 0))
            return changed;
        double keys = Math.Floor((now - last).TotalSeconds / period);
        if (keys <= 0)
            return changed;
        if (have + keys >= max)
        {
            player["ClanRaidKey"] = max;
            raid["LastChargeTime"] = KVDateTimeUtil.ToKVDate(now);
        }
        else
        {
            player["ClanRaidKey"] = have + keys;
            raid["LastChargeTime"] = KVDateTimeUtil.ToKVDate(last.AddSeconds(keys * period));
        }
        return true;
    }

    /// <summary>Whether the clan raid can be played now; false until the raid's season rules come with the raid.</summary>
    public static bool CanStartClanRaid() => false;

    /// <summary>Takes a lent supporter's hero off its raid holding; nothing until the raid's placement comes with the raid.</summary>
    public static void EntryDownSupporter(KVEntity heroView, string userToken)
    {
    }
}
