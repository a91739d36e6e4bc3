namespace Glenspire.Battle.World.Buffs;

/// <summary>Adds "BuffCriticalRateBonus" to "CriticalRatioBonus" (the buff name is spelt this way in data).</summary>
public sealed class CritialRateBonus : BonusStatBuff
{
    public CritialRateBonus()
        : base("CriticalRatioBonus", "BuffCriticalRateBonus")
    {
    }
}
