using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Monk;

/// <summary>
/// The Monk's brand on a monster (buff id "Brand"), a debuff. With "LockSkill" in its context it locks the monster's
/// skills ("LockSkill"."BrandSilence", unless the monster has "LockSkillImmune"). Every hit on the branded monster
/// feeds the Queen's crusader bonus on the Monk; a hit that is neither the Monk's own strike ("BrandAttack") nor a
/// chained copy ("CantChainHit") also raises the stacks (with "BrandATKBonusRate"; the brand's time restarts), shows
/// the brand hit behind the monster, may give its attacker a quick extra shot, and makes the caster strike the
/// monster once at the brand's current rate. A branded monster killed by the Monk's purify passes its brand on.
/// </summary>
public sealed class Brand : UnitBuff
{
    public const string ID = "Brand";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (!EntityRead.Has(e, "LockSkillImmune"))
            e["LockSkill"]["BrandSilence"] = buffContext["LockSkill"];
        buffContext[UnitKeys.IsDebuff] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity)
            unit.entity["LockSkill"]["BrandSilence"] = false;
    }

    public void AfterHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        FeedCrusader(unit.world);
        if (EntityRead.Has(context, MonkKeys.BrandAttack) || EntityRead.Has(context, MonkKeys.CantChainHit))
            return;
        if (EntityRead.Has(buffContext, "BrandATKBonusRate")
            && EntityRead.Number(buffContext, "StackCount") < EntityRead.Number(buffContext, "MaxStackCount"))
        {
            double stacks = Math.Min(EntityRead.Number(buffContext, "StackCount") + 1, EntityRead.Number(buffContext, "MaxStackCount"));
            buffContext["StackCount"] = stacks;
            buffContext["StackDamageRate"] = EntityRead.Number(buffContext, "BrandATKRate")
                * KVMath.ToKVRate(100 + stacks * EntityRead.Number(buffContext, "BrandATKBonusRate"));
            buffContext[UnitKeys.Duration] = buffContext["OriginDuration"];
        }
        ShowHit(unit, buffContext);
        if (EntityRead.Has(buffContext, "BrandMultiHitRatio") && HeroChance.Roll(EntityRead.Number(buffContext, "BrandMultiHitRatio"))
            && unit.world?.GetUnit(context["AttackerHandle"].GetInt()) is { HasEntity: true } attacker
            && !EntityRead.Has(attacker.entity, "MultiShot"))
        {
            var a = attacker.entity;
            a["ATKDelay"] = 0.1;
            a["MultiShot"] = true;
            if (EntityRead.Has(a, "MultiShotAdditionalShotValue"))
                a["MultiShotAdditionalShotCount"] = 1;
        }
        if (unit.world?.GetUnit(buffContext["CasterHandle"].GetInt()) is { HasEntity: true } caster)
        {
            var strike = KVEntity.Empty;
            strike[MonkKeys.BrandAttack] = true;
            AttackUtil.SetTarget(strike["Targets"]["Target"], unit);
            strike["DamageRate"] = KVMath.ToKVRate(buffContext["StackDamageRate"]);
            caster.Event("Attack", strike);
        }
    }

    /// <summary>The brand passes from a monster killed by purify to the living monsters around it (3D distance), stacks kept.</summary>
    public void PurifyDead(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (SynergyTracker.Partner(unit.world, MonkKeys.HeroID) is not { } monk)
            return;
        var m = monk.entity;
        var spread = buffContext.Clone();
        spread[UnitKeys.Duration] = EntityRead.Number(m, "TargetBuffDurationValue") + EntityRead.Number(m, "BrandDurationBonusValue");
        spread[UnitKeys.ResetBuff] = true;
        spread[UnitKeys.Run] = false;
        spread[UnitKeys.End] = false;
        spread[UnitKeys.Icon] = m["Abilities"]["Monk01"]["Icon"];
        string self = unit.entity[UnitKeys.Handle].ToString();
        foreach (var near in WorldUtil.GetRangeBuffTarget(unit.world, "Monster", EntityRead.Number(m, "PurifyRangeValue"), "Monster", unit.position, true))
        {
            if (near.entity[UnitKeys.Handle].ToString() == self || near.entity["HP"].GetDouble() <= 0)
                continue;
            near.AddBuff(ID, ID, spread);
        }
        var look = KVEntity.Empty;
        look["Priority"] = "High";
        KVEffect.MakeEffect("Effects/MonkBrandSpread", look, unit);
    }

    private static void FeedCrusader(IWorld? world)
    {
        if (SynergyTracker.Partner(world, MonkKeys.HeroID) is not { } monk
            || SynergyTracker.Partner(world, MonkKeys.Queen) is not { } queen
            || !EntityRead.Has(queen.entity, MonkKeys.CrusadeMonkATKRateValue))
            return;
        var q = queen.entity;
        var buff = KVEntity.Empty;
        buff["AbilityOwnerHandle"] = q[UnitKeys.Handle];
        buff["AbilityID"] = MonkKeys.QueenSynergyAbility;
        buff["StackATKRate"] = q[MonkKeys.CrusadeMonkATKRateValue];
        buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Queen_MonkSynergy";
        buff["MaxStackCount"] = q[MonkKeys.CrusaderQueenMaxStackValue];
        monk.AddBuff(CrusaderQueen.ID, CrusaderQueen.ID, buff);
    }

    /// <summary>The brand hit effect, a little behind the monster, turned from that point's direction onto the monster's.</summary>
    private static void ShowHit(Unit unit, KVEntity buffContext)
    {
        string name = buffContext["BrandHitEffect"].ToString();
        if (name.Length == 0)
            return;
        var facing = unit.Transform.Forward;
        var at = unit.position;
        at.X += facing.X * HeroChance.Range(-30, -10);
        at.Z += facing.Z * HeroChance.Range(-30, -10);
        KVEffect.MakeEffect(name, KVEntity.Empty, unit.world, at, Turn(at, unit.position), Vector3.One);
    }

    /// <summary>The shortest rotation taking the direction of <paramref name="from"/> onto that of <paramref name="to"/>.</summary>
    private static Quaternion Turn(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-10f || to.LengthSquared() < 1e-10f)
            return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f)
            return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
