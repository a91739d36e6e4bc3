/*
 * Feeds BonusStatBuff the stat that ATKSpeedChange also raises, but from a separate amount key.
 */
namespace Glenspire.Battle.World.Buffs;

/// <summary>Adds "BuffATKSpeedBonus" to "ATKSpeedBonus".</summary>
public sealed class ATKSpeedBonusUp : BonusStatBuff
{
    public ATKSpeedBonusUp()
        : base("ATKSpeedBonus", "BuffATKSpeedBonus")
    {
    }
}
