using Glenspire.Battle.World.Buffs;

namespace Glenspire.Heroes.Librarian;

/// <summary>Multiplies the unit's "CompatibilityATKRate" (100 when it has none) by the rate of "BuffCompatibilityATKRate".</summary>
public sealed class AllCompatibilityATKRateUp : RateStatBuff
{
    public AllCompatibilityATKRateUp()
        : base("CompatibilityATKRate", "BuffCompatibilityATKRate", startsAt100: true)
    {
    }
}
