namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "NormalAttackATKRate" (100 when absent) by the factor of "BuffATKRate".</summary>
public sealed class NormalAttackATKUp : RateStatBuff
{
    public NormalAttackATKUp()
        : base("NormalAttackATKRate", "BuffATKRate", startsAt100: true)
    {
    }
}
