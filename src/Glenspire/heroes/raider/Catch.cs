using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Raider;

/// <summary>
/// A monster caught by a catch trap: held in place and stunned ("CantMove" and "CantMovable"."CatchTrap", unless
/// "CantMoveImmune") and taking "CatchTrapATKRate" percent damage for the trap's catch time; at the end it walks
/// again once nothing else holds it.
/// </summary>
public sealed class Catch : UnitBuff
{
    public const string BuffID = "Catch";
    public const string Reason = "CatchTrap";

    /// <summary>The catch context: the damage rate in percent, the duration, the stun look.</summary>
    public static KVEntity Context(double catchTrapATKRate, KVEntity duration)
    {
        var c = KVEntity.Empty;
        c[RaiderKeys.CatchTrapATKRate] = catchTrapATKRate;
        c[UnitKeys.Duration] = duration;
        c[UnitKeys.IsDebuff] = true;
        c["BuffEffect"] = "Effects/Stun";
        c["BuffEffectContext"]["Y"] = 25;
        c["BuffEffectContext"]["NoBindRotate"] = true;
        return c;
    }

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        Pin.Hold(unit, Reason);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => Pin.Release(unit, Reason);

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit) =>
        hit["DamageRate"] = RaiderKeys.HitRate(hit) * KVMath.ToKVRate(buffContext[RaiderKeys.CatchTrapATKRate]);
}
