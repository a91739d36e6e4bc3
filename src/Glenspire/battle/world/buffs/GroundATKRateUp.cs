namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "GroundATKRate" (100 when absent) by the factor of "BuffGroundATKRate".</summary>
public sealed class GroundATKRateUp : RateStatBuff
{
    public GroundATKRateUp()
        : base("GroundATKRate", "BuffGroundATKRate", startsAt100: true)
    {
    }
}
