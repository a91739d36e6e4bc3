using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Plaguedoctor;

/// <summary>
/// The behaviour of the Plague Doctor hero family. A monster dying within its kill range sets off the death fog: every
/// targetable monster within "ViewRange" on the ground loses "KillPoisonHPRateValue" % of its current HP as an HP-rate
/// hit (through <see cref="HitDepth"/>, so kills made by the fog set off further fogs one after another, never one
/// inside another). "PoisonBomb" throws the target buff of ability "PlagueDoctor01" on every monster within
/// "ActiveARangeValue" + "ActiveARangeBonus"; "LethalPoison" lays <see cref="Plaguedoctor.LethalPoison"/> on every
/// monster of the world. While the hero has "RangeBuff" its aura shows only once "PlagueDoctor09" is learned.
/// </summary>
public class PlagueDoctor : UnitUpdator
{
    public const string HeroID = "PlagueDoctor";
    public const string BombAbility = "PlagueDoctor01";
    public const string AuraAbility = "PlagueDoctor09";

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var e = entity;
        if (!EntityRead.Has(e, "RangeBuff"))
            return;
        bool learned = !Utility.IsNullOrFalse(e["Abilities"][AuraAbility]["Learned"]);
        if (learned == !EntityRead.Has(e, "AuraOff"))
            return;
        e["AuraOff"] = learned ? false : true;
    }

    protected override void OnEnd()
    {
    }

    /// <summary>The death fog around the hero (its effect plays even when no monster is in it).</summary>
    public void KillMonsterInRange(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (!EntityRead.Has(e, "KillPoisonHPRateValue"))
            return;
        double share = KVMath.ToKVRateValue(e["KillPoisonHPRateValue"]);
        float range = (float)EntityRead.Number(e, "ViewRange");
        var guard = HitDepth.Of(self.Runtime);
        foreach (var monster in WorldUtil.GetUnitsArea(world, range, "Monster", self.position, m => !EntityRead.Has(m.entity, HitKeys.CantTarget)))
        {
            var hit = HeroStrikes.RawContext(self, monster.entity["HP"].GetDouble() * share, "Effects/Hit_Poison", credit: true, hpRate: true);
            hit[HitKeys.HitGlow] = 0.05;
            guard.Hit(monster, hit);
        }
        if (self.HasEntity)
            KVEffect.MakeEffect("Effects/Poison_Fog", KVEntity.Empty, world, self.position, Quaternion.Identity, Vector3.One * (float)(range * 0.02));
    }

    /// <summary>The poison bomb: the bomb ability's target buff on every monster around the hero.</summary>
    public void PoisonBomb(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var ability = e["Abilities"][BombAbility];
        string buffClass = ability["TargetBuff"].ToString();
        if (buffClass.Length == 0)
            return;
        var buff = AttackUtil.MakeTargetBuffContext(ability, e);
        float range = (float)(EntityRead.Number(e, "ActiveARangeValue") + EntityRead.Number(e, "ActiveARangeBonus"));
        foreach (var monster in WorldUtil.GetUnitsArea(world, range, "Monster", self.position, null))
            monster.AddBuff(BombAbility, buffClass, buff);
    }

    /// <summary>The relic: the lethal poison on every monster in the world, one per monster.</summary>
    public void LethalPoison(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (EntityRead.Has(context, "Effect"))
            KVEffect.MakeEffect(context["Effect"].ToString(), context["EffectContext"], self);
        var buff = KVEntity.Empty;
        buff["RequireUnitHandle"] = e[UnitKeys.Handle];
        foreach (var key in (string[])["Icon", "BuffEffect", "BuffEffectContext"])
            buff[key] = context[key];
        buff[UnitKeys.Duration] = e["RelicDurationValue"];
        buff[UnitKeys.IsDebuff] = true;
        buff["BuffCompatibilityDamageRate"] = e["PlagueDoctorCompatibilityATKRate"];
        foreach (var key in (string[])["LethalPoisonDamageRate", "LethalPoisonHPRate1", "LethalPoisonHPRate2"])
            buff[key] = e[key];
        foreach (var monster in WorldUtil.GetMonsters(world).ToList())
            monster.AddBuff(Plaguedoctor.LethalPoison.ClassName + monster.entity[UnitKeys.Handle], Plaguedoctor.LethalPoison.ClassName, buff);
    }
}
