/*
 * Supplies two keys; BonusStatBuff adds the amount at start, subtracts it at end.
 */
namespace Glenspire.Battle.World.Buffs;

/// <summary>Adds "BuffATKBonus" to "ATKBonus".</summary>
public sealed class ATKBonusUp : BonusStatBuff
{
    public ATKBonusUp()
        : base("ATKBonus", "BuffATKBonus")
    {
    }
}
