namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "PhysicalAttackATKRate" by the factor of "BuffPhysicalATKRate".</summary>
public sealed class PhysicalAttackATKRateUp : RateStatBuff
{
    public PhysicalAttackATKRateUp()
        : base("PhysicalAttackATKRate", "BuffPhysicalATKRate")
    {
    }
}
