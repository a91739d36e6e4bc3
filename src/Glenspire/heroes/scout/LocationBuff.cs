using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Scout;

/// <summary>
/// The Scout's skill on the linked hero: "ATKRate" × rate("BuffATKRate") × rate("BuffAddRate"), "MissileAttackATKRate"
/// × rate("BuffMissileAttackATKRate") (from 100 when the hero has none), the flat attack "AddATKRaw"; while a Scout
/// with "LinkHeroHitStack" is in the world the hero's hits carry <see cref="CallBuffPerHit"/>. The end takes back
/// exactly what the start applied.
/// </summary>
public sealed class LocationBuff : UnitBuff
{
    private const string MissileAttackATKRate = "MissileAttackATKRate";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        StatPair.Begin(buffContext);
        StatPair.SetFactor(unit, buffContext, "ATKRate", KVMath.ToKVRate(buffContext["BuffATKRate"]) * KVMath.ToKVRate(buffContext["BuffAddRate"]));
        if (EntityRead.Has(buffContext, "BuffMissileAttackATKRate"))
        {
            if (!EntityRead.Has(e, MissileAttackATKRate))
                e[MissileAttackATKRate] = 100;
            StatPair.SetRate(unit, buffContext, MissileAttackATKRate, buffContext["BuffMissileAttackATKRate"]);
        }
        e["AddATKRaw"] = buffContext["AddATKRaw"];
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        var scout = WorldUtil.GetWorldHeroUnit(unit.world, ScoutKeys.HeroID);
        if (scout is { HasEntity: true } && EntityRead.Has(scout.entity, "LinkHeroHitStack"))
        {
            var call = e["TargetBuff"][ScoutKeys.CallBuffPerHit];
            if (call.IsExist())
                return;
            call["TargetBuff"] = ScoutKeys.CallBuffPerHit;
            call["CasterHandle"] = e[UnitKeys.Handle];
            call["KillStack"] = scout.entity["LinkHeroKillStack"];
        }
        else
        {
            e["TargetBuff"][ScoutKeys.CallBuffPerHit] = false;
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        StatPair.End(unit, buffContext);
        e["AddATKRaw"] = false;
        e["TargetBuff"][ScoutKeys.CallBuffPerHit] = false;
    }
}
