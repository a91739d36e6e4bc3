namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "CriticalATKRate" by the factor of "BuffCriticalATKRate".</summary>
public sealed class CriticalATKRateUp : RateStatBuff
{
    public CriticalATKRateUp()
        : base("CriticalATKRate", "BuffCriticalATKRate")
    {
    }
}
