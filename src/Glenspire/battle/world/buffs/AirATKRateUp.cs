namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "AirATKRate" (100 when absent) by the factor of "BuffAirATKRate".</summary>
public sealed class AirATKRateUp : RateStatBuff
{
    public AirATKRateUp()
        : base("AirATKRate", "BuffAirATKRate", startsAt100: true)
    {
    }
}
