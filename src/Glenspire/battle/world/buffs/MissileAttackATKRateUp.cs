namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "MissileAttackATKRate" by the factor of "BuffMissileATKRate".</summary>
public sealed class MissileAttackATKRateUp : RateStatBuff
{
    public MissileAttackATKRateUp()
        : base("MissileAttackATKRate", "BuffMissileATKRate")
    {
    }
}
