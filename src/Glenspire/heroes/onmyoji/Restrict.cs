using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Onmyoji;

/// <summary>
/// A seal tightened by the Onmyoji's skill. The monster is bound in place ("CantMove" and "CantMovable" under
/// "Restrict"; nothing binds a monster with "CantMoveImmune") or, with "RestrictSilence", kept from its skills
/// ("LockSkill"."Restrict"); with "RestrictPullRangeValue" it pulls every monster around it (itself included) onto its
/// own path point, each stunned on landing with "RestrictPullStunDurationValue"; with "RestrictHPATKRateValue" it takes
/// one blow of that share of its health, once per monster ever ("RestrictDamaged"); hits on it are scaled by its
/// "DamageRate" % and, on a "Spirit", by "RestrictSpiritDamageRate" as a plain factor.
/// </summary>
public sealed class Restrict : UnitBuff
{
    public const string ID = nameof(Restrict);
    public const string Effect = "RestrictEffect";
    public const string Damaged = "RestrictDamaged";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        buffContext[UnitKeys.IsDebuff] = true;
        string effect = "";
        if (EntityRead.Has(buffContext, "RestrictSilence"))
        {
            e["LockSkill"][ID] = true;
            effect = "Effects/OnmyojiSeal";
        }
        else if (!EntityRead.Has(e, "CantMoveImmune"))
        {
            e["CantMove"][ID] = true;
            e["CantMovable"][ID] = true;
            effect = "Effects/restrict";
        }
        var look = KVEntity.Empty;
        if (effect.Length > 0)
            look["BuffEffect"] = effect;
        look["BuffEffectContext"]["Scale"] = 0.5 + 0.5 * EntityRead.Number(e, "Radius") / 8;
        unit.AddBuff(Effect, "FakeBuff", look);
        if (EntityRead.Has(buffContext, "RestrictPullRangeValue"))
            Pull(unit, buffContext);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (!EntityRead.Has(buffContext, "RestrictHPATKRateValue") || EntityRead.Has(e, Damaged))
            return;
        e[Damaged] = true;
        var hit = KVEntity.Empty;
        hit["DamageRate"] = 1;
        hit["ATK"] = e["HP"].GetDouble() * KVMath.ToKVRateValue(buffContext["RestrictHPATKRateValue"]);
        hit["HitGlow"] = 0.05;
        hit["DamageType"] = "Normal";
        foreach (var key in (ReadOnlySpan<string>)["HeroID", "HeroHandle", "AttackerHandle"])
            hit[key] = buffContext[key];
        hit["HPRateDamage"] = true;
        unit.Event("Hit", hit);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e["CantMove"][ID] = false;
        e["CantMovable"][ID] = false;
        e["LockSkill"][ID] = false;
        if (!EntityRead.Children(e, "CantMove").Any(hold => hold.IsExist()) && unit.GetActionEntityByTag("MOVE") is { } move)
            unit.ChangeAction(move);
        unit.RemoveBuff(Effect);
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        bool rated = EntityRead.Has(buffContext, "DamageRate");
        bool spirit = EntityRead.Has(buffContext, "RestrictSpiritDamageRate") && EntityRead.Has(unit.entity, "Spirit");
        if (!rated && !spirit)
            return;
        double rate = EntityRead.Has(context, "DamageRate") ? context["DamageRate"].GetDouble() : 1;
        if (rated)
            rate *= KVMath.ToKVRate(buffContext["DamageRate"]);
        if (spirit)
            rate *= buffContext["RestrictSpiritDamageRate"].GetDouble();
        context["DamageRate"] = rate;
    }

    private static void Pull(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        var stun = KVEntity.Empty;
        if (EntityRead.Has(buffContext, "RestrictPullStunDurationValue"))
        {
            stun["KnockBackEndBuff"] = "Stun";
            stun[UnitKeys.Duration] = buffContext["RestrictPullStunDurationValue"];
            stun[UnitKeys.IsDebuff] = true;
        }
        float range = (float)EntityRead.Number(buffContext, "RestrictPullRangeValue");
        foreach (var other in WorldUtil.GetUnitsArea(unit.world, range, "Monster", unit.position, null))
        {
            if (!other.HasEntity || other.CheckMonsterImmuned())
                continue;
            // A monster with no path of its own to hand on keeps the pulled one's.
            if (EntityRead.Has(e, "MoveContext"))
                other.entity["MoveContext"] = e["MoveContext"].Clone();
            var push = KVEntity.Empty;
            push["KnockBackPower"] = Vector3.Distance(unit.position, other.position) - 5;
            KVVectorMath.MakeXYZToEntity(push["Direction"], unit.position - other.position);
            push["KnockBackTime"] = 0.15;
            push[UnitKeys.HeroID] = Onmyoji.HeroID;
            if (stun.IsExist())
                push["KnockBackEndBuff"] = stun;
            other.Event("KnockBack", push);
        }
    }
}
