using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// The click boost: multiplies "ATKRate" and then "ATKSpeedRate" by the raw values of the same keys in its
/// context (factors, 2 doubles the stat) and divides both at its end. An absent or zero factor changes nothing
/// (logged once), as it could not be undone.
/// </summary>
public sealed class ClickBoosting : UnitBuff
{
    private static readonly string[] Keys = ["ATKRate", "ATKSpeedRate"];

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        foreach (var key in Keys)
        {
            double factor = buffContext[key].GetDouble();
            if (!StatFactors.IsZero(factor, nameof(ClickBoosting), key))
                unit.entity[key] = unit.entity[key] * factor;
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        foreach (var key in Keys)
        {
            double factor = buffContext[key].GetDouble();
            if (!StatFactors.IsZero(factor, nameof(ClickBoosting), key))
                unit.entity[key] = unit.entity[key] / factor;
        }
    }
}
