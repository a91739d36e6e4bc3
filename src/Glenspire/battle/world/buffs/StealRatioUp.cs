namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "GoldStealBonus" by the factor of "BuffStealRate" (a "Bonus" key that multiplies).</summary>
public sealed class StealRatioUp : RateStatBuff
{
    public StealRatioUp()
        : base("GoldStealBonus", "BuffStealRate")
    {
    }
}
