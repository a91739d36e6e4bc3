namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "SingleGoldCostReduceRate" (100 when absent) by the factor of "BuffGoldCostReduceRate".</summary>
public sealed class GoldCostReduceRateUp : RateStatBuff
{
    public GoldCostReduceRateUp()
        : base("SingleGoldCostReduceRate", "BuffGoldCostReduceRate", startsAt100: true)
    {
    }
}
