using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// The ranged mark: while it runs on a monster, that monster is listed in session "GlobalRangedTarget" under its
/// handle, and every ranged hero targets only the listed monsters. Each start counts one more mark in
/// "GlobalRangedTargetKilled"."Targets", each death of a marked monster one more in its "Killed". Ranged hits on the
/// monster take the rate of "GlobalRangedTargetDamageRate". The list disappears with its last entry.
/// </summary>
public sealed class GlobalRangedTarget : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var handle = unit.entity[UnitKeys.Handle];
        if (!handle.IsExist())
            return;
        var session = KVGame.session;
        session[WorldUtil.GlobalRangedTargetKey][handle.ToString()] = handle;
        var killed = session["GlobalRangedTargetKilled"];
        killed["Targets"] = killed["Targets"].GetInt() + 1;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    /// <summary>A ranged hit on the marked monster is raised by the rate of the mark's "GlobalRangedTargetDamageRate".</summary>
    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (context["ATKType"].ToString() == "Ranged")
            context["DamageRate"] = context["DamageRate"].GetDouble() * KVMath.ToKVRate(buffContext["GlobalRangedTargetDamageRate"]);
    }

    /// <summary>The marked monster dies: one more kill of the volley's marks.</summary>
    public void BeforeDead(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var killed = KVGame.session["GlobalRangedTargetKilled"];
        killed["Killed"] = killed["Killed"].GetInt() + 1;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var handle = unit.entity[UnitKeys.Handle];
        if (handle.IsExist())
            KVGame.session[WorldUtil.GlobalRangedTargetKey][handle.ToString()] = false;
    }
}
