using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Controls;

/// <summary>
/// The fever's boost of every hero: "ATKRate" and "ATKSpeedRate" × the context's factors of its tier while the fever
/// runs; it ends on the first update after the fever time ran out (or the gauge went) and divides both back.
/// </summary>
public sealed class FeverMode : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => FeverFactors.Apply(unit, buffContext, false, "ATKRate", "ATKSpeedRate");

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (FeverFactors.FeverRunning)
            return;
        buffContext[UnitKeys.End] = true;
        buffContext["EndEffect"] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => FeverFactors.Apply(unit, buffContext, true, "ATKRate", "ATKSpeedRate");
}
