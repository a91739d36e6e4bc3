using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Raid.Buffs;

/// <summary>
/// The boss held groggy (a debuff): it plays its "GROGGY" action, looped so that the loops fill the buff's
/// "Duration" at 60 action frames a second ("LoopCount" = Duration × 60 / ("LoopEnd" − "LoopStart")), starts it
/// again whenever no play-to-end action runs, and goes back to "IDLE" at the end. Every hit on it meanwhile has its
/// "DamageRate" (1 when absent) multiplied by the factor of "GroggyATKRate". A unit without a "GROGGY" loop (no such
/// action, or a loop span of 0 or less) keeps its own actions, is told once per start, and still takes the rate.
/// </summary>
public sealed class Groggy : UnitBuff
{
    private const string KeepAction = "KeepAction";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        var groggy = unit.GetActionEntityByTag("GROGGY");
        double span = groggy is null ? 0 : groggy["LoopEnd"].GetDouble() - groggy["LoopStart"].GetDouble();
        if (groggy is null || !groggy.IsExist() || !(span > 0))
        {
            KVShared.Log.Warn("Groggy on [{0}] has no GROGGY loop to play: its actions stay", unit.entity["MonsterID"].ToString());
            buffContext[KeepAction] = true;
            return;
        }
        unit.entity[UnitKeys.LoopCount] = buffContext["Duration"].GetDouble() * 60 / span;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (buffContext[KeepAction] || unit.currAction[UnitKeys.PlayToEnd])
            return;
        if (unit.GetActionEntityByTag("GROGGY") is { } groggy)
            unit.ChangeAction(groggy);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!buffContext[KeepAction] && unit.GetActionEntityByTag("IDLE") is { } idle)
            unit.ChangeAction(idle);
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        double rate = context.IsExistChild("DamageRate") ? context["DamageRate"].GetDouble() : 1;
        context["DamageRate"] = rate * KVMath.ToKVRate(buffContext["GroggyATKRate"]);
    }
}
