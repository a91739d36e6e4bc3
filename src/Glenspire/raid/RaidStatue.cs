using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Raid;

/// <summary>
/// The raid's statue ally: an aura that gives the heroes, then the summons, within its range the buff of its tactic
/// ("Tactics"."SetUpStatue": "BuffType", "BuffStat", "BuffATKRate", "BuffRange"), its rate raised by "BuffATKAdd" and
/// its range by "RangeValue". A unit is given the buff again only when its value of "BuffStat" differs from the
/// aura's; the buff ends by itself once the unit is out of range or the statue is gone (its owner check). The aura
/// effect ("AuraEffect" at "AuraScaleBase" × the range) is made again only when it must be or its scale changed.
/// </summary>
public class RaidStatue : UnitUpdator
{
    private KVEffect? _aura;

    protected override void OnStart()
    {
        if (unit is { } self)
            RaidBallista.Sparkle(self);
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        var tactic = e[RaidKeys.Tactics]["SetUpStatue"];
        string buffType = tactic[RaidKeys.BuffType].ToString();
        // A statue no tactic placed has no aura to give.
        if (buffType.Length == 0)
            return;
        var context = e["RangeBuffs"][buffType];
        if (!context.IsExist())
        {
            e["RangeBuffs"][buffType] = tactic.Clone();
            context = e["RangeBuffs"][buffType];
            context["BuffATKBase"] = context["BuffATKRate"];
            context["BuffKey"] = buffType + e[UnitKeys.Handle].ToString();
            context["RangeOwnerHandle"] = e[UnitKeys.Handle];
        }
        context["ResetBuff"] = true;
        context["BuffATKRate"] = context["BuffATKBase"].GetDouble() * KVMath.ToKVRate(e["BuffATKAdd"]);
        UpdateAura(self);
        double range = context["BuffRange"].GetDouble() + e["RangeValue"].GetDouble();
        e["RangeOwnerRange"] = range;
        string key = context["BuffKey"].ToString();
        string stat = context[RaidKeys.BuffStat].ToString();
        foreach (var tag in new[] { "Hero", "Summon" })
        {
            foreach (var target in WorldUtil.GetRangeBuffTarget(world, tag, (float)range, "Hero", self.position, true))
            {
                var held = target.entity["Buffs"][key];
                if (held.IsExist() && held[stat] == context[stat])
                    continue;
                target.AddBuff(key, buffType, context);
            }
        }
    }

    /// <summary>Makes the aura effect again when it must be made and its wanted scale (from the range of the last update) changed.</summary>
    private void UpdateAura(Unit self)
    {
        if (!EffectUtil.CheckResetAura(_aura))
            return;
        var e = entity;
        double scale = e["AuraScaleBase"].GetDouble() * e["RangeOwnerRange"].GetDouble();
        if (e["AuraContext"].IsExistChild("Scale") && e["AuraContext"]["Scale"].GetDouble() == scale)
            return;
        _aura?.EndEffect();
        var aura = KVEntity.Empty;
        aura["Scale"] = scale;
        aura["Bind"] = e[UnitKeys.Handle];
        aura["Priority"] = "High";
        aura["AuraOwnerHandle"] = e[UnitKeys.Handle];
        e["AuraContext"] = aura;
        _aura = KVEffect.MakeEffect(e["AuraEffect"].ToString(), aura, self);
    }

    protected override void OnEnd()
    {
        // The ids the statue gave (its tactic's buff type and its handle); the owner check would end them a frame later.
        foreach (var given in entity["RangeBuffs"])
        {
            string key = given["BuffKey"].ToString();
            foreach (var target in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world).Concat(WorldUtil.GetSummons(world))))
                target.RemoveBuff(key);
        }
        _aura?.EndEffect();
        _aura = null;
    }
}
