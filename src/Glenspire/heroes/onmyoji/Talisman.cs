using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Onmyoji;

/// <summary>
/// The Onmyoji's seal on a monster, put on by its attacks as a target buff: the monster is slowed by
/// "TalismanSpeedRate" (a factor of 1 when the rate is missing) and shows a talisman. The seal answers the Onmyoji's
/// skill "Restrict" with a <see cref="Restrict"/> (restarted only when its damage rate changes) and its relic
/// "Solidarity" with a <see cref="Solidarity"/> link.
/// </summary>
public sealed class Talisman : UnitBuff
{
    public const string Effect = "TalismanEffect";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        var look = KVEntity.Empty;
        look["BuffEffect"] = "Effects/talisman";
        look["BuffEffectContext"]["Y"] = 30;
        look["BuffEffectContext"]["Z"] = 15;
        unit.AddBuff(Effect, "FakeBuff", look);
        unit.entity[UnitKeys.SpeedModifyAdd][buffContext.ID!] = KVMath.ToKVRate(buffContext["TalismanSpeedRate"]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.RemoveBuff(Effect);
        unit.entity[UnitKeys.SpeedModifyAdd][buffContext.ID!] = false;
    }

    /// <summary>The skill reached the seal: the monster is restricted for the skill's time, longer and harder per debuff it carries.</summary>
    public void Restrict(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var restrict = KVEntity.Empty;
        restrict["HeroHandle"] = buffContext["HeroHandle"];
        restrict["AttackerHandle"] = buffContext["AttackerHandle"];
        restrict[UnitKeys.Duration] = context["AADurationValue"];
        if (EntityRead.Has(context, "RestrictDealyPerDebuffValue"))
        {
            int d = 0;
            foreach (var buff in EntityRead.Children(unit.entity, UnitKeys.Buffs))
            {
                if (!buff.IsValue && EntityRead.Has(buff, UnitKeys.IsDebuff))
                    d++;
            }
            restrict[UnitKeys.Duration] = EntityRead.Number(restrict, UnitKeys.Duration) + EntityRead.Number(context, "RestrictDealyPerDebuffValue") * d;
            if (EntityRead.Has(context, "RestrictDamageRateValue"))
                restrict["DamageRate"] = 100 + EntityRead.Number(context, "RestrictDamageRateValue") * d;
        }
        if (buffContext["RestrictDamageRate"] != restrict["DamageRate"])
        {
            buffContext["RestrictDamageRate"] = restrict["DamageRate"];
            restrict[UnitKeys.ResetBuff] = true;
        }
        restrict[UnitKeys.HeroID] = buffContext[UnitKeys.HeroID];
        foreach (var key in (ReadOnlySpan<string>)["RestrictPullRangeValue", "RestrictHPATKRateValue", "RestrictPullStunDurationValue", "RestrictSilence", "RestrictSpiritDamageRate"])
            restrict[key] = context[key];
        restrict[UnitKeys.IsDebuff] = true;
        unit.AddBuff(Heroes.Onmyoji.Restrict.ID, Heroes.Onmyoji.Restrict.ID, restrict);
    }

    /// <summary>The relic reached the seal: the monster joins the chain of linked monsters for the relic's time.</summary>
    public void Solidarity(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var link = KVEntity.Empty;
        link["HeroHandle"] = buffContext["HeroHandle"];
        link["AttackerHandle"] = buffContext["AttackerHandle"];
        link[UnitKeys.Icon] = context[UnitKeys.Icon];
        link["SolidarityDamageRate"] = context["SolidarityDamageRate"];
        link["DamagePerSolidarityRateValue"] = context["DamagePerSolidarityRateValue"];
        link[UnitKeys.Duration] = context["RelicDurationValue"];
        link[UnitKeys.HeroID] = buffContext[UnitKeys.HeroID];
        link[UnitKeys.IsDebuff] = true;
        unit.AddBuff(Heroes.Onmyoji.Solidarity.ID, Heroes.Onmyoji.Solidarity.ID, link);
    }
}
