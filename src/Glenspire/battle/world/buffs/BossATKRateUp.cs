namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "BossATKRate" (100 when absent) by the factor of "BuffBossATKRate".</summary>
public sealed class BossATKRateUp : RateStatBuff
{
    public BossATKRateUp()
        : base("BossATKRate", "BuffBossATKRate", startsAt100: true)
    {
    }
}
