using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Tracer;

/// <summary>
/// The Tracer's hits on a monster grow with the way it has walked since the buff began ("MoveAmount", in three
/// dimensions, counted up to the Tracer's "MaxMonsterMoveValue"): × 1 + "MonsterMoveDamageRateValue" % per full
/// "DamagePerMonsterMove" walked × rate("MonsterMoveDamageRate"). Without a Tracer, or with a step of 0 or less,
/// nothing changes.
/// </summary>
public sealed class MoveAmountDamageUp : UnitBuff
{
    private const string MoveAmount = "MoveAmount";
    private const string BeforePosition = "BeforePosition";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        unit.entity[MoveAmount] = 0.0;
        KVVectorMath.MakeXYZToEntity(unit.entity[BeforePosition], unit.position);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (WorldUtil.GetWorldHeroUnit(unit.world, Tracer.HeroID) is not { HasEntity: true } tracer)
            return;
        var m = unit.entity;
        double max = EntityRead.Number(tracer.entity, "MaxMonsterMoveValue");
        if (EntityRead.Number(m, MoveAmount) == max)
            return;
        var before = KVVectorMath.ExtractEntityXYZ(m[BeforePosition]);
        float moved = KVVectorMath.Distance3DSq(unit.position, before);
        if (moved < 9.9999994e-11f)
            return;
        m[MoveAmount] = Math.Min(max, EntityRead.Number(m, MoveAmount) + Math.Sqrt(moved));
        KVVectorMath.MakeXYZToEntity(m[BeforePosition], unit.position);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.entity[MoveAmount] = false;
        unit.entity[BeforePosition] = false;
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        if (hit[UnitKeys.HeroID].ToString() != Tracer.HeroID
            || WorldUtil.GetWorldHeroUnit(unit.world, Tracer.HeroID) is not { HasEntity: true } tracer)
            return;
        var t = tracer.entity;
        double step = EntityRead.Number(t, "DamagePerMonsterMove");
        // A step of nothing would divide by zero: no bonus then.
        if (!(step > 0))
            return;
        double steps = Math.Floor(EntityRead.Number(unit.entity, MoveAmount) / step);
        hit["DamageRate"] = Rate(hit) * (1 + EntityRead.Number(t, "MonsterMoveDamageRateValue") * 0.01 * steps * KVMath.ToKVRate(t["MonsterMoveDamageRate"]));
    }

    /// <summary>A hit context's "DamageRate" as a factor: 1 when the attacker gave none.</summary>
    internal static double Rate(KVEntity hit) => EntityRead.Has(hit, "DamageRate") ? hit["DamageRate"].GetDouble() : 1;
}
