namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "ShadowATKRate" (100 when absent) by the factor of "BuffShadowATKRate".</summary>
public sealed class ShadowATKRateUp : RateStatBuff
{
    public ShadowATKRateUp()
        : base("ShadowATKRate", "BuffShadowATKRate", startsAt100: true)
    {
    }
}
