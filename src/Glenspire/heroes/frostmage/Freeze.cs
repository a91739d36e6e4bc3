using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Frostmage;

/// <summary>
/// The Frost Mage's freeze on a monster: a slow ("SpeedModifyAdd"."Freeze" = the rate of "SlowBuffRate"), the
/// "FREEZE_ON" look on the model and its hit and death particles (kept until the ice form ends too), and an entry in
/// session "Freeze" while it runs. With "FreezeToIceStoneDuration" each refresh counts toward the ice form
/// (<see cref="FreezeToIceStone"/> at exactly "FreezeCount"; enraged or speed-immune monsters never count). With
/// "FreezeCriticalRatioBonus" the freeze is brittle: the monster is freed of holds and cannot be held while it runs.
/// Hits on the frozen monster are more often critical ("FreezeCriticalRatioBonus"), hit harder on criticals
/// ("FreezeCriticalDamageRate") and per frozen monster ("FreezeDamagePerFreezeCountRateValue": the hit's factor,
/// 1 when it carries none, × (1 + n × value / 100)); afterwards they splash raw damage onto the neighbours
/// ("FreezeFixDamageRate" within "FreezeFixDamageSplash"; a splash never splashes), pass the damage to the rearmost
/// monster while every monster is frozen, and with "FreezeRicochet" freeze the nearest unfrozen monster.
/// </summary>
public sealed class Freeze : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        buffContext[UnitKeys.IsDebuff] = true;
        e[FrostKeys.SpeedModifyAdd][FrostKeys.Freeze] = KVMath.ToKVRate(buffContext["SlowBuffRate"]);
        buffContext[UnitKeys.Bind] = e[UnitKeys.Handle];
        buffContext[UnitKeys.Time] = e[UnitKeys.Time];
        KVEffect.MakeEffect("Effects/Ice_Debuff", buffContext, unit);
        LookFrozen(unit, true);
        if (EntityRead.Has(buffContext, "FreezeToIceStoneDuration"))
            e[FrostKeys.FreezeCount] = 1;
        if (EntityRead.Has(buffContext, "FreezeCriticalRatioBonus"))
        {
            e[FrostKeys.CantMoveImmune] = true;
            if (EntityRead.Has(e, FrostKeys.CantMove))
            {
                e[FrostKeys.CantMove] = false;
                Pin.Play(unit, "MOVE");
            }
            var look = buffContext.Override() ?? KVEntity.Empty;
            look["BindTransform"] = "Model";
            if (EntityRead.Has(e, "ScaleMultiplier"))
                look["Scale"] = e["ScaleMultiplier"];
            KVEffect.MakeEffect("Effects/IceCleans", look, unit);
        }
        KVGame.session[FrostKeys.Freeze][e[UnitKeys.Handle].ToString()] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity || !EntityRead.Has(unit.entity, UnitKeys.Handle) || !EntityRead.Has(buffContext, "FreezeToIceStoneDuration"))
            return;
        var e = unit.entity;
        if (EntityRead.Has(e, FrostKeys.SpeedChangeImmune) || EntityRead.Has(e, FrostKeys.StageRage))
            return;
        e[FrostKeys.FreezeCount] = EntityRead.Int(e, FrostKeys.FreezeCount) + 1;
        if (e[FrostKeys.FreezeCount] == buffContext[FrostKeys.FreezeCount])
        {
            var ice = KVEntity.Empty;
            ice[UnitKeys.Duration] = EntityRead.Number(buffContext, "FreezeToIceStoneDuration") + EntityRead.Number(buffContext, "FreezeToIceStoneDurationValue");
            ice[UnitKeys.IsDebuff] = true;
            unit.AddBuff(FrostKeys.FreezeToIceStone, FrostKeys.FreezeToIceStone, ice);
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e[FrostKeys.SpeedModifyAdd][FrostKeys.Freeze] = false;
        if (!EntityRead.Has(e[FrostKeys.SpeedModify], FrostKeys.FreezeToIceStone))
            LookFrozen(unit, false);
        e[FrostKeys.FreezeCount] = 0;
        e[FrostKeys.CantMoveImmune] = false;
        KVGame.session[FrostKeys.Freeze][e[UnitKeys.Handle].ToString()] = false;
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        context["CriticalRatio"] = EntityRead.Number(context, "CriticalRatio")
            + EntityRead.Number(buffContext, "FreezeCriticalRatioBonus") * KVMath.ToKVRate(context["CriticalRatioRate"]);
        if (EntityRead.Has(buffContext, "FreezeCriticalDamageRate"))
            context["CriticalATK"] = (EntityRead.Has(context, "CriticalATK") ? context["CriticalATK"].GetDouble() : 200)
                * KVMath.ToKVRate(buffContext["FreezeCriticalDamageRate"]);
        if (EntityRead.Has(buffContext, "FreezeDamagePerFreezeCountRateValue"))
        {
            int frozen = EntityRead.Child(KVGame.session, FrostKeys.Freeze) is { } list && list.IsExist() && !list.IsValue ? list.Count() : 0;
            context["DamageRate"] = DamageRate(context) * (1 + frozen * EntityRead.Number(buffContext, "FreezeDamagePerFreezeCountRateValue") / 100);
        }
    }

    public void AfterHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (unit.world is not { } world || !unit.HasEntity)
            return;
        string handle = unit.entity[UnitKeys.Handle].ToString();
        if (EntityRead.Has(buffContext, "FreezeFixDamageRate") && !EntityRead.Has(context, HitKeys.CantChainHit))
        {
            var around = WorldUtil.GetUnitsArea(world, (float)EntityRead.Number(buffContext, "FreezeFixDamageSplash"), "Monster", unit.position,
                m => m.entity[UnitKeys.Handle].ToString() != handle);
            if (around.Count > 0)
            {
                var splash = context.Override() ?? KVEntity.Empty;
                splash["ATK"] = EntityRead.Number(context, "Damage") * KVMath.ToKVRate(buffContext["FreezeFixDamageRate"]);
                splash["HitEffect"] = FrostKeys.IceWedge;
                splash["RawDamage"] = true;
                foreach (var neighbour in around)
                    HeroStrikes.RawHit(neighbour, splash);
            }
        }
        var foremost = KVGame.session[FrostKeys.AllFrozenForwardMonsterHandle];
        if (EntityRead.Has(KVGame.session, FrostKeys.AllFrozenForwardMonsterHandle) && foremost.ToString() == handle && !EntityRead.Has(context, "BackwardDamage"))
        {
            Unit? rearmost = null;
            foreach (var monster in WorldUtil.UnitQuerys(WorldUtil.GetMonsters(world)))
            {
                if (rearmost is null || EntityRead.Number(monster.entity, FrostKeys.PathValue) < EntityRead.Number(rearmost.entity, FrostKeys.PathValue))
                    rearmost = monster;
            }
            if (rearmost is not null)
            {
                var back = context.Override() ?? KVEntity.Empty;
                back["ATK"] = context["Damage"];
                back["HitEffect"] = FrostKeys.IceWedge;
                back["RawDamage"] = true;
                back["BackwardDamage"] = true;
                HeroStrikes.RawHit(rearmost, back);
            }
        }
        if (EntityRead.Has(context, "FreezeRicochet") && WorldUtil.GetWorldHeroUnit(world, FrostKeys.HeroID) is { HasEntity: true } frost)
        {
            var frozen = KVGame.session[FrostKeys.Freeze];
            var next = WorldUtil.GetNearestTarget(world, "Monster", unit.position, m => !frozen.IsExistChild(m.entity[UnitKeys.Handle].ToString()));
            if (next is not null)
                next.AddBuff("FrostMage01", FrostKeys.Freeze, AttackUtil.MakeTargetBuffContext(frost.entity["Abilities"]["FrostMage01"], frost.entity));
        }
    }

    /// <summary>A hit's damage factor: its "DamageRate", or 1 when it carries none.</summary>
    public static double DamageRate(KVEntity hit) => EntityRead.Has(hit, "DamageRate") ? hit["DamageRate"].GetDouble() : 1;

    /// <summary>
    /// Switches the frozen look of the model and of its hit and death particles. Only a monster that has such a
    /// particle gets its keyword: a keyword alone would make a particle without an emitter on every hit.
    /// </summary>
    public static void LookFrozen(Unit unit, bool on)
    {
        var e = unit.entity;
        if (on)
            unit.EnableShaderKeyword(FrostKeys.FreezeOn);
        else
            unit.DisableShaderKeyword(FrostKeys.FreezeOn);
        foreach (var particle in (string[])["HitParticle", "DeadParticle"])
        {
            if (EntityRead.Child(e, particle) is { } look && look.IsExist() && !look.IsValue)
                look["ShaderKeyword"] = on ? FrostKeys.FreezeOn : "";
        }
    }
}
