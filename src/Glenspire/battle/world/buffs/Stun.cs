using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// Stops the bearer: the reason "Stun" under "CantMove" and its "STUN" action, unless it has "CantMoveImmune";
/// the stun effect ("Effects/Stun") shows either way and the buff counts as a debuff. Hits on a stunned unit
/// gain the attacker's "StunATKRate". At the end the reason goes, and the unit walks again ("MOVE") when
/// nothing else holds it; two stuns share the one reason.
/// </summary>
public sealed class Stun : UnitBuff
{
    public const string Effect = "Effects/Stun";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext["BuffEffect"] = Effect;
        buffContext["BuffEffectContext"]["Y"] = 25;
        buffContext["BuffEffectContext"]["NoBindRotate"] = true;
        buffContext[UnitKeys.IsDebuff] = true;
        if (!Utility.IsNullOrFalse(unit.entity["CantMoveImmune"]))
            return;
        unit.entity["CantMove"]["Stun"] = true;
        if (unit.GetActionEntityByTag("STUN") is { } stun)
            unit.ChangeAction(stun);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.entity["CantMove"]["Stun"] = false;
        if (Utility.IsNullOrFalse(unit.entity["CantMove"]) && unit.GetActionEntityByTag("MOVE") is { } move)
            unit.ChangeAction(move);
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context) =>
        context["DamageRate"] = context["DamageRate"] * KVMath.ToKVRate(context["StunATKRate"]);
}
