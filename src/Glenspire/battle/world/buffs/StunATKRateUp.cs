namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "StunATKRate" (100 when absent) by the factor of "BuffStunATKRate".</summary>
public sealed class StunATKRateUp : RateStatBuff
{
    public StunATKRateUp()
        : base("StunATKRate", "BuffStunATKRate", startsAt100: true)
    {
    }
}
