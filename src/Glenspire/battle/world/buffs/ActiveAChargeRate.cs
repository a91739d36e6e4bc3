using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// Multiplies "ActiveAChargeBonus" (a "Bonus" key that multiplies) by the factor of "BuffActiveAChargeRate";
/// a bearer without "ActiveAChargeBonus" is left alone at start and at end.
/// </summary>
public sealed class ActiveAChargeRate : RateStatBuff
{
    public ActiveAChargeRate()
        : base("ActiveAChargeBonus", "BuffActiveAChargeRate")
    {
    }

    protected override bool Applies(Unit unit) => !Utility.IsNullOrFalse(unit.entity["ActiveAChargeBonus"]);
}
