using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Vampire;

/// <summary>The Vampire's relic: while it runs the Vampire keeps "BloodBagCount" = the context's "BloodBagCountValue" light bags.</summary>
public sealed class ExpandBloodBag : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) =>
        unit.entity[VampireKeys.BloodBagCount] = buffContext[VampireKeys.BloodBagCountValue];

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity)
            unit.entity[VampireKeys.BloodBagCount] = false;
    }
}
