using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Tracer;

/// <summary>
/// The Tracer's hits on a monster grow with its move speed now (<see cref="Unit.MoveSpeedNow"/>, a fifth less while
/// it flashes from a hit): × 1 + "MonsterSpeedDamageRateValue" % per full "DamagePerMonsterSpeed" × rate(
/// "MonsterSpeedDamageRate"). Nothing on a monster that cannot move, without a Tracer, or with a step of 0 or less.
/// </summary>
public sealed class MoveSpeedDamageUp : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        if (EntityRead.Has(unit.entity, "CantMove") || hit[UnitKeys.HeroID].ToString() != Tracer.HeroID
            || WorldUtil.GetWorldHeroUnit(unit.world, Tracer.HeroID) is not { HasEntity: true } tracer)
            return;
        var t = tracer.entity;
        double step = EntityRead.Number(t, "DamagePerMonsterSpeed");
        if (!(step > 0))
            return;
        double steps = Math.Floor(unit.MoveSpeedNow() / step);
        hit["DamageRate"] = MoveAmountDamageUp.Rate(hit) * (1 + EntityRead.Number(t, "MonsterSpeedDamageRateValue") * 0.01 * steps * KVMath.ToKVRate(t["MonsterSpeedDamageRate"]));
    }
}
