namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "SummonATKRate" (100 when absent) by the factor of "BuffSummonATKRate".</summary>
public sealed class SummonATKRateUp : RateStatBuff
{
    public SummonATKRateUp()
        : base("SummonATKRate", "BuffSummonATKRate", startsAt100: true)
    {
    }
}
