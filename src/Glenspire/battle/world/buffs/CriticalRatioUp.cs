/*
 * Supplies only the two keys; the inherited BonusStatBuff does the work.
 */
namespace Glenspire.Battle.World.Buffs;

/// <summary>Adds "CriticalRatio" to "CriticalRatioBonus".</summary>
public sealed class CriticalRatioUp : BonusStatBuff
{
    public CriticalRatioUp()
        : base("CriticalRatioBonus", "CriticalRatio")
    {
    }
}
