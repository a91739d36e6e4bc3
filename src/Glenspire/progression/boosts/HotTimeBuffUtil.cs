using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;

namespace Glenspire.Progression.Boosts;

/// <summary>The running hot-time boosts (session "HotTimeBuffs", each with "Type", "StartTime" and "EndTime" as KV dates).</summary>
public static class HotTimeBuffUtil
{
    /// <summary>The first boost of the list whose "Type" is the type and whose time span holds now (both ends open), or null.</summary>
    public static KVEntity? GetHotTimeBuff(KVEntity buffs, string type)
    {
        double now = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        foreach (var buff in buffs)
        {
            if (!buff.IsValue && buff["Type"].ToString() == type
                && buff["StartTime"].GetDouble() < now && now < buff["EndTime"].GetDouble())
                return buff;
        }
        return null;
    }
}
