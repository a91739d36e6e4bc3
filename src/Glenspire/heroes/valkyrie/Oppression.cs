using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Valkyrie;

/// <summary>
/// The thunder spear's oppression on a monster: the Valkyrie records its kind ("Oppressed"), it is stunned for the
/// buff's "Duration" and forced to the ground by the caster (<see cref="AirGround"/>); hits of the champion on it
/// deal "ChampionDamageRate" percent. At the end its flight is restored from what remains and it walks again once
/// nothing holds it. Without a Valkyrie in the world it ends at once and does nothing.
/// </summary>
public sealed class Oppression : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (ValkyrieKeys.Find(unit.world) is not { } valkyrie)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        var m = unit.entity;
        var oppressed = KVEntity.Empty;
        oppressed[ValkyrieKeys.MonsterID] = m[ValkyrieKeys.MonsterID];
        valkyrie.Event("Oppressed", oppressed);
        buffContext[UnitKeys.IsDebuff] = true;
        var stun = KVEntity.Empty;
        stun[UnitKeys.Duration] = buffContext[UnitKeys.Duration];
        stun[UnitKeys.IsDebuff] = true;
        unit.AddBuff("Stun", "Stun", stun);
        AirGround.PutDown(m, buffContext[ValkyrieKeys.CasterHandle].ToString());
        buffContext["Applied"] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, "Applied"))
            return;
        var m = unit.entity;
        m[AirGround.ToGround][buffContext[ValkyrieKeys.CasterHandle].ToString()] = false;
        Pin.Walk(unit);
        AirGround.Restore(m);
    }

    /// <summary>A hit of the champion deals "ChampionDamageRate" percent of its damage rate.</summary>
    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        if (!EntityRead.Has(buffContext, "ChampionDamageRate") || !EntityRead.Has(hit, ValkyrieKeys.ChampionTarget))
            return;
        // A percent, as every damage rate of the data: × 0.01 (the hit's own rate is already a factor).
        hit[ValkyrieKeys.DamageRate] = ValkyrieKeys.HitRate(hit) * buffContext["ChampionDamageRate"].GetDouble() * 0.01;
    }
}
