using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.Stats;

/// <summary>Gold factors made of the account-wide boosts "GoldBonus" (a percent added) and "GoldRate" (a percent factor).</summary>
public static class GlobalBuffUtil
{
    /// <summary>(1 + "GoldBonus" × 0.01) × "GoldRate" as a factor (a boost of 0 counts as the factor 1).</summary>
    public static double GoldBonus() =>
        KVMath.ToKVBonus(GlobalBuff.GetGlobalBoost("GoldBonus", null, null)) * KVMath.ToKVRate(GlobalBuff.GetGlobalBoost("GoldRate", null, null));

    /// <summary>"GoldBonus" × "GoldRate" as a factor (a boost of 0 counts as the factor 1): the gold bonus in percent.</summary>
    public static double GoldBonus100() =>
        GlobalBuff.GetGlobalBoost("GoldBonus", null, null) * KVMath.ToKVRate(GlobalBuff.GetGlobalBoost("GoldRate", null, null));
}
