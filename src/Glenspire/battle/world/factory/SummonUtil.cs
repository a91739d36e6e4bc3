using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Factory;

/// <summary>Rules of summons that attack for their owner.</summary>
public static class SummonUtil
{
    /// <summary>
    /// The damage factor of a summon's attack: 1 for a "NoSummon" summon, else the factor of the owner's
    /// "SummonATKRate" times the factor of the account's "SummonATKRate" boost.
    /// </summary>
    public static double GetSummonDamageRate(KVEntity summonEntity, KVEntity ownerEntity)
    {
        if (!Utility.IsNullOrFalse(summonEntity["NoSummon"]))
            return 1;
        return KVMath.ToKVRate(ownerEntity["SummonATKRate"]) * KVMath.ToKVRate(BattleStats.Current.GetRateBonus("SummonATKRate"));
    }
}
