namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "ATKRate" by the factor of "BuffATKRate".</summary>
public sealed class ATKRateUp : RateStatBuff
{
    public ATKRateUp()
        : base("ATKRate", "BuffATKRate")
    {
    }
}
