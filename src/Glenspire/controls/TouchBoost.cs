using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Controls;

/// <summary>
/// A hero's touch-boost step: "ATKRate" and "ATKSpeedRate" × the step's factors from its start; it ends (and divides
/// them back) on the first update that finds session "TouchBoost"."Step" at 0 or gone. A new step replaces it.
/// </summary>
public sealed class TouchBoost : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => FeverFactors.Apply(unit, buffContext, false, "ATKRate", "ATKSpeedRate");

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (KVGame.session["TouchBoost"]["Step"].GetInt() != 0)
            return;
        buffContext[UnitKeys.End] = true;
        buffContext["EndEffect"] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => FeverFactors.Apply(unit, buffContext, true, "ATKRate", "ATKSpeedRate");
}
