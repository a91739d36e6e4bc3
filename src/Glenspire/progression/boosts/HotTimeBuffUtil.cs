using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;

namespace Glenspire.Progression.Boosts;

/// <summary>The running hot-time boosts (session "HotTimeBuffs", each with "Type", "StartTime" and "EndTime" as KV dates).</summary>
public static class HotTimeBuffUtil
{
    /// <summary>The first boost of the list whose "Type" is the type and whose time span holds now (both ends open), or null.</summary>
    public static KVEntity? GetHotTimeBuff(KVEntity? buffs, string type)
    {
        if (buffs is null || !buffs.IsExist())
            return null;
        double now = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        // Asked every store tick: walked and read in place.
        foreach (var buff in new KVLiveChildren(buffs))
        {
            if (!buff.IsValue && KVInPlace.Text(buff, "Type") == type
                && KVInPlace.Number(buff, "StartTime") < now && now < KVInPlace.Number(buff, "EndTime"))
                return buff;
        }
        return null;
    }
}
