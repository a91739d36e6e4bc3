namespace Glenspire.Battle.World.Buffs;

/// <summary>The attack-speed bonus of a range buff: adds "RangeBuffATKSpeedBonus" to "ATKSpeedBonus".</summary>
public sealed class ATKSpeedChange : BonusStatBuff
{
    public ATKSpeedChange()
        : base("ATKSpeedBonus", "RangeBuffATKSpeedBonus")
    {
    }
}
