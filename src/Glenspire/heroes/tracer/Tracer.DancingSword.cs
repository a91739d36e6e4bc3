using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Tracer;

public partial class Tracer
{
    /// <summary>
    /// The dancing sword: the self shadow buff, one strike at every monster within the reach ("ActiveARangeValue",
    /// wider by counted stacks) of the Tracer and one around every open canal, each its own "Attack"; then the roll
    /// of an immediate repeat, which sees the stacks before this cast pays for itself.
    /// </summary>
    public void DancingSword(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (Has(e, "SelfBuffShadowATKRate"))
        {
            var buff = KVEntity.Empty;
            buff["Name"] = "STR_Up_Tracer06";
            buff[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_tracer06";
            buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            buff["BuffShadowATKRate"] = e["SelfBuffShadowATKRate"];
            buff[UnitKeys.Duration] = e["SelfBuffShadowATKDurationValue"];
            buff[UnitKeys.ResetBuff] = true;
            buff["Movable"] = true;
            self.AddBuff("Tracer06", "ShadowATKRateUp", buff);
        }
        double reach = EntityRead.Number(e, "ActiveARangeValue");
        if (Has(e, "ActiveARangePerStageTraceStackValue"))
            reach += EntityRead.Number(e, "ActiveARangePerStageTraceStackValue") * EntityRead.Number(e, "StageTraceCount");
        var look = KVEntity.Empty;
        look["Scale"] = 0.0375 * reach;
        look["RotateY"] = 0;
        look["Priority"] = "High";

        DancingSwordAttack(context.Clone(), Around(self, self.position, reach));
        KVEffect.MakeEffect("Effects/Tracer_Skill", look, self);
        foreach (var canal in e[DarkCanals].ToList())
        {
            var at = KVVectorMath.ExtractEntityXYZ(canal["Position"]);
            DancingSwordAttack(context.Clone(), Around(self, at, reach));
            KVEffect.MakeEffect("Effects/Tracer_Skill", look, self.world, at, self.Transform.Rotation, self.Transform.LossyScale);
        }
        e["MultiActiveA"] = false;
        if (Has(e, "MultiActiveARatioValue")
            && EntityRead.Number(e[UnitKeys.Buffs][TraceBuff], "StackCount") >= EntityRead.Number(e, "ActiveATraceCostValue")
            && HeroChance.Roll(EntityRead.Number(e, "MultiActiveARatioValue")))
        {
            e[AttackKeys.CurrentActiveACharge] = e[AttackKeys.MaxActiveACharge];
            e["MultiActiveA"] = true;
            e[AttackKeys.ATKDelay] = 0;
        }
    }

    private static List<Unit> Around(Unit self, Vector3 at, double reach) =>
        WorldUtil.GetUnitsArea(self.world, (float)reach, "Monster", at, m => !Has(m.entity, HitKeys.CantTarget));

    /// <summary>
    /// One strike of the dancing sword at the monsters (none: the Tracer's current target), counted as splash hits,
    /// stronger by the monsters struck, a repeat cast, the open canals and the counted stacks.
    /// </summary>
    public void DancingSwordAttack(KVEntity context, IReadOnlyList<Unit> monsters)
    {
        var self = unit!;
        var e = self.entity;
        foreach (var m in monsters)
            AttackUtil.SetTarget(context["Targets"][m.entity.ID ?? m.entity[UnitKeys.Handle].ToString()], m);
        context["FakeSplash"] = true;
        double rate = Has(context, HitKeys.DamageRate) ? context[HitKeys.DamageRate].GetDouble() : 1;
        if (Has(e, "ActiveAATKPerMonsterRateValue"))
            rate *= EntityRead.Number(e, "ActiveAATKPerMonsterRateValue") * 0.01 * context["Targets"].Count() + 1;
        if (Has(e, "MultiActiveA"))
            rate *= KVMath.ToKVRate(e["MultiActiveAATKRate"]);
        if (Has(e, "DarkCanalDamageRateValue"))
            rate *= EntityRead.Number(e, "DarkCanalDamageRateValue") * 0.01 * e[DarkCanals].Count() + 1;
        if (Has(e, "ActiveAATKPerStageTraceStackRateValue"))
            rate *= 1 + EntityRead.Number(e, "ActiveAATKPerStageTraceStackRateValue") * 0.01 * EntityRead.Number(e, "StageTraceCount");
        context[HitKeys.DamageRate] = rate;
        self.Event("Attack", context);
    }
}
