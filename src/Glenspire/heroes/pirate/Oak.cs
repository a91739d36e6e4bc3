using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Pirate;

/// <summary>
/// The Pirate's barrel buff. On a hero or summon it multiplies "ATKRate" by "OakATKRate" % and adds "OakATKSpeedBonus"
/// to "ATKSpeedBonus"; each further barrel on a running one stacks a hero's "ATKPerOakRateValue" % once more, up to
/// "MaxOakCountValue" stacks (summons get no stacks). Its start applies the stack factor of the stacks it holds, so a
/// restart on rebuilt stats leaves the hero where the end will take it from. On a monster it is a debuff, and every
/// barrel is a blow of the Pirate pushing it away from the barrel's target point (nothing without a Pirate).
/// </summary>
public sealed class Oak : UnitBuff
{
    public const string ID = nameof(Oak);
    public const string StackCount = "StackCount";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        switch (e[UnitKeys.Tag].ToString())
        {
            case "Hero":
            case "Summon":
                e["ATKRate"] = e["ATKRate"].GetDouble() * KVMath.ToKVRate(buffContext["OakATKRate"]);
                e["ATKSpeedBonus"] = e["ATKSpeedBonus"].GetDouble() + buffContext["OakATKSpeedBonus"].GetDouble();
                if (EntityRead.Has(buffContext, StackCount) && EntityRead.Has(buffContext, "ATKPerOakRateValue"))
                    e["ATKRate"] = e["ATKRate"].GetDouble() * StackFactor(buffContext);
                break;
            case "Monster":
                buffContext[UnitKeys.IsDebuff] = true;
                buffContext[UnitKeys.Icon] = false;
                OakAttack(unit, buffContext);
                break;
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        string tag = e[UnitKeys.Tag].ToString();
        if (tag == "Monster")
        {
            OakAttack(unit, buffContext);
            return;
        }
        if (tag != "Hero" || !EntityRead.Has(buffContext, "ATKPerOakRateValue"))
            return;
        e["ATKRate"] = e["ATKRate"].GetDouble() / StackFactor(buffContext);
        buffContext[StackCount] = Math.Min(EntityRead.Number(buffContext, StackCount) + 1, EntityRead.Number(buffContext, "MaxOakCountValue"));
        e["ATKRate"] = e["ATKRate"].GetDouble() * StackFactor(buffContext);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        string tag = e[UnitKeys.Tag].ToString();
        if (tag is not ("Hero" or "Summon"))
            return;
        e["ATKRate"] = e["ATKRate"].GetDouble() / KVMath.ToKVRate(buffContext["OakATKRate"]);
        e["ATKSpeedBonus"] = e["ATKSpeedBonus"].GetDouble() - buffContext["OakATKSpeedBonus"].GetDouble();
        if (EntityRead.Has(buffContext, "ATKPerOakRateValue"))
            e["ATKRate"] = e["ATKRate"].GetDouble() / StackFactor(buffContext);
    }

    /// <summary>The barrel's blow on one monster: an attack of the Pirate at it, pushing it away from the target point.</summary>
    public static void OakAttack(Unit unit, KVEntity buffContext)
    {
        if (WorldUtil.GetWorldHeroUnit(unit.world, Pirate.HeroID) is not { HasEntity: true } pirate)
            return;
        var hit = KVEntity.Empty;
        AttackUtil.SetTarget(hit["Targets"][unit.entity[UnitKeys.Handle].ToString()], unit);
        hit["FakeSplash"] = true;
        hit["DamageRate"] = KVMath.ToKVRate(buffContext["OakDamageRate"]);
        hit["HitEffect"] = buffContext["HitEffect"];
        hit["KnockBackPowerValue"] = buffContext["OakKnockBackValue"];
        KVVectorMath.MakeXYZToEntity(hit["KnockBackDirection"], unit.position - EntityRead.XYZ(buffContext, "TargetPosition"));
        pirate.Event("Attack", hit);
    }

    /// <summary>1 + stacks × the per-barrel share.</summary>
    private static double StackFactor(KVEntity buffContext) =>
        1 + EntityRead.Number(buffContext, StackCount) * KVMath.ToKVRateValue(buffContext["ATKPerOakRateValue"]);
}
