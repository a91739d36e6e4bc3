using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Samurai;

/// <summary>
/// The Sura gate on the Samurai: the continuous slash is stopped ("ContinuousSlash"."Stop") while the gate stands, and
/// every attack deals × the rate of the Samurai's "ActiveAATKRate" × the rate of "BuffActiveToNormalRate".
/// </summary>
public sealed class RashomonSuraBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => unit.entity[SamuraiKeys.ContinuousSlash]["Stop"] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity)
            unit.entity[SamuraiKeys.ContinuousSlash]["Stop"] = false;
    }

    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        double rate = EntityRead.Has(context, "DamageRate") ? context["DamageRate"].GetDouble() : 1;
        context["DamageRate"] = rate * KVMath.ToKVRate(unit.entity[SamuraiKeys.ActiveAATKRate]) * KVMath.ToKVRate(buffContext["BuffActiveToNormalRate"]);
    }
}
