using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Time;

namespace Glenspire.Dungeons;

/// <summary>The gear dungeon's key recharge (the dungeons extend it).</summary>
public static class GearDungeonUtil
{
    /// <summary>
    /// Player "GearKeyMax" = global "GearKeyMax" + boost "GearDungeonKeyMaxCountValue"; missing keys become full; below
    /// the maximum floor(elapsed × b / T) keys are added (T = global "GearKeyChargeTime", b the charge-time bonus),
    /// capped, and "GearDungeon"."LastChargeTime" moves on by the time they took; at the maximum, or with a missing or
    /// future last charge, it becomes now.
    /// </summary>
    public static void UpdateKeyChargeTime(KVEntity player)
    {
        var now = KVSystem.Now;
        double max = KVSystem.GetGV("GearKeyMax").GetDouble() + GlobalBuff.GetGlobalBoost("GearDungeonKeyMaxCountValue", player, null);
        player["GearKeyMax"] = max;
        if (!player["GearKey"].IsExist())
            player["GearKey"] = max;
        var dungeon = player["GearDungeon"];
        var lastStamp = dungeon["LastChargeTime"];
        if (!lastStamp.IsExist() || KVDateTimeUtil.ToDateTime(lastStamp) > now || player["GearKey"].GetDouble() >= max)
        {
            dungeon["LastChargeTime"] = KVDateTimeUtil.ToKVDate(now);
            return;
        }
        double period = KVSystem.GetGV("GearKeyChargeTime").GetDouble() / KVMath.ToKVBonus(GlobalBuff.GetGlobalBoost("GearDungeonKeyChargeTimeBonus", null, null));
        if (!(period > 0))
            return;
        var last = KVDateTimeUtil.ToDateTime(lastStamp);
        double keys = Math.Floor((now - last).TotalSeconds / period);
        if (keys <= 0)
            return;
        double have = player["GearKey"].GetDouble();
        if (have + keys >= max)
        {
            player["GearKey"] = max;
            dungeon["LastChargeTime"] = KVDateTimeUtil.ToKVDate(now);
            return;
        }
        player["GearKey"] = have + keys;
        dungeon["LastChargeTime"] = KVDateTimeUtil.ToKVDate(last.AddSeconds(keys * period));
    }
}

/// <summary>The awaken dungeon's daily ticket refill (the dungeons extend it).</summary>
public static class AwakenDungeonUtil
{
    /// <summary>
    /// Player "AwakenTicketMax" = global "AwakenTicketMax" + boost "AwakenDungeonTicketMaxCountValue"; missing tickets or
    /// charge time give full tickets; once a day (a last charge before today's start) tickets = max(tickets, maximum)
    /// and "AwakenDungeon"."LastChargeTime" = now.
    /// </summary>
    public static void UpdateTicketChargeTime(KVEntity player) =>
        DailyRefill(player, "AwakenTicket", "AwakenTicketMax", "AwakenDungeonTicketMaxCountValue", player["AwakenDungeon"]);

    internal static void DailyRefill(KVEntity player, string countKey, string maxKey, string boost, KVEntity record)
    {
        var now = KVSystem.Now;
        double max = KVSystem.GetGV(maxKey).GetDouble() + GlobalBuff.GetGlobalBoost(boost, player, null);
        player[maxKey] = max;
        var today = KVDateTimeUtil.ToDayStart(now);
        if (!player[countKey].IsExist() || !record["LastChargeTime"].IsExist() || KVDateTimeUtil.ToDateTime(record["LastChargeTime"]) < today)
        {
            player[countKey] = Math.Max(player[countKey].GetDouble(), max);
            record["LastChargeTime"] = KVDateTimeUtil.ToKVDate(now);
        }
    }
}

/// <summary>The exceed dungeon's daily key refill (the dungeons extend it).</summary>
public static class ExceedDungeonUtil
{
    /// <summary>The daily refill of player "ExceedKey" up to "ExceedKeyMax" (see <see cref="AwakenDungeonUtil.UpdateTicketChargeTime"/>).</summary>
    public static void UpdateKeyChargeTime(KVEntity player) =>
        AwakenDungeonUtil.DailyRefill(player, "ExceedKey", "ExceedKeyMax", "ExceedDungeonKeyMaxCountValue", player["ExceedDungeon"]);
}
